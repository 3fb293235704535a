/*
 * Tests what DrawList.Build makes of a scene: one view for each camera that draws, each holding
 * opaque items, transparent items and blob shadows in drawing order. A test describes its scene in
 * the callback given to Load, which loads it and ticks once; it then calls Build and reads Views.
 * Items are recognised by the name of their renderer's scene object, so the names given to the
 * shapes are part of the expectations. Other tests cover quality settings kept per runtime,
 * rebuilding without allocation, and the choice of a simpler mesh for things seen small.
 */
using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using static Cordon.Engine.Tests.Rendering.RenderingFixture;

namespace Cordon.Engine.Tests.Rendering;

public sealed class DrawListTests
{
    /// <summary>
    /// Makes a cube whose name the assertions look for later. The layer is set after creation and
    /// defaults to 0, and a null material is handed on as it is to Primitives.CreateObject.
    /// </summary>
    private static SceneObject Shape(Scene scene, string name, Vector3 position, int layer = 0, Material? material = null)
    {
        var shape = Primitives.CreateObject(scene, PrimitiveType.Cube, name, material: material);
        shape.Transform.Position = position;
        shape.Layer = layer;
        return shape;
    }

    [Fact]
    public void Off_screen_cameras_come_first_then_window_cameras_by_depth_and_disabled_ones_not_at_all()
    {
        var runtime = Load(scene =>
        {
            // The cameras are created out of depth order. Photo has the greatest depth, 10, and
            // still leads because it draws into a texture; Main (-1) and Late (5) then follow by
            // rising depth.
            var late = AddCamera(scene, "Late", Vector3.Zero, Quaternion.Identity);
            late.Depth = 5f;
            AddCamera(scene, "Main", Vector3.Zero, Quaternion.Identity).Depth = -1f;
            var photo = AddCamera(scene, "Photo", Vector3.Zero, Quaternion.Identity);
            photo.Depth = 10f;
            photo.TargetTexture = new RenderTexture(64, 64);
            AddCamera(scene, "Off", Vector3.Zero, Quaternion.Identity).Enabled = false;
            // Two ways of being switched off are covered: Off has its component disabled, while
            // Hidden keeps an enabled camera on an inactive object.
            var hidden = AddCamera(scene, "Hidden", Vector3.Zero, Quaternion.Identity);
            hidden.SceneObject.SetActive(false);
        });
        var list = new DrawList();

        list.Build(runtime.Scene);

        Assert.Equal(["Photo", "Main", "Late"], list.Views.Select(v => v.Camera.SceneObject.Name));
        Assert.NotNull(list.Views[0].Target);
    }

    [Fact]
    public void A_camera_draws_only_the_layers_of_its_culling_mask()
    {
        Camera photo = null!;
        var runtime = Load(scene =>
        {
            // The camera hangs 10 units up and looks straight down. The three shapes stand within
            // about a unit of the middle of its picture, so the mask alone decides which of them
            // is listed.
            photo = AddCamera(scene, "Photo", new Vector3(0f, 10f, 0f), Rotations.Euler(90f, 0f, 0f));
            Shape(scene, "Crime", Vector3.Zero);
            Shape(scene, "Policeman", Vector3.One, scene.Runtime.Layers.NameToLayer("Police"));
            Shape(scene, "Reporter", -Vector3.One, scene.Runtime.Layers.NameToLayer("Camera"));
        });
        var layers = runtime.Layers;
        // The layers are looked up by name, so the test does not depend on their numbers. The mask
        // is changed after loading and has to count in the very next Build, without another tick.
        photo.CullingMask = photo.CullingMask.Without(layers.NameToLayer("Police")).Without(layers.NameToLayer("Camera"));
        var list = new DrawList();

        list.Build(runtime.Scene);

        Assert.Equal(["Crime"], list.Views[0].Opaque.Select(i => i.Renderer.SceneObject.Name));
    }

    [Fact]
    public void Opaque_meshes_draw_front_to_back_and_transparent_ones_back_to_front_after_them()
    {
        var runtime = Load(scene =>
        {
            // Both pairs are created in the reverse of the expected order, solids far first and
            // glass near first, so a list that merely kept scene order would fail. NearGlass at 5
            // is also closer than FarSolid at 20, yet belongs to the separate transparent list.
            AddCamera(scene, "Main", Vector3.Zero, Quaternion.Identity, orthographic: false);
            var glass = new Material("Glass");
            glass.ApplyBlendMode(MaterialBlendMode.Fade);
            Shape(scene, "FarSolid", new Vector3(0f, 0f, 20f));
            Shape(scene, "NearGlass", new Vector3(0f, 0f, 5f), material: glass);
            Shape(scene, "NearSolid", new Vector3(0f, 0f, 4f));
            Shape(scene, "FarGlass", new Vector3(0f, 0f, 15f), material: glass);
            // At depth 6 this cube would come between the two solids if inactive objects were
            // listed.
            Shape(scene, "Inactive", new Vector3(0f, 0f, 6f)).SetActive(false);
        });
        var list = new DrawList();

        list.Build(runtime.Scene);

        var view = list.Views[0];
        Assert.Equal(["NearSolid", "FarSolid"], view.Opaque.Select(i => i.Renderer.SceneObject.Name));
        Assert.Equal(["FarGlass", "NearGlass"], view.Transparent.Select(i => i.Renderer.SceneObject.Name));
        Assert.All(view.Transparent, i => Assert.False(i.Blend.DepthWrite));
    }

    [Fact]
    public void A_lower_render_queue_draws_first_whatever_the_distance()
    {
        var runtime = Load(scene =>
        {
            AddCamera(scene, "Main", Vector3.Zero, Quaternion.Identity, orthographic: false);
            // By distance alone Near (3) would precede Far (30). The queues 1900 and 2100 turn
            // that round, and both shapes still count as opaque.
            Shape(scene, "Near", new Vector3(0f, 0f, 3f), material: new Material { RenderQueue = 2100 });
            Shape(scene, "Far", new Vector3(0f, 0f, 30f), material: new Material { RenderQueue = 1900 });
        });
        var list = new DrawList();

        list.Build(runtime.Scene);

        Assert.Equal(["Far", "Near"], list.Views[0].Opaque.Select(i => i.Renderer.SceneObject.Name));
    }

    [Theory]
    [InlineData(ShadowQuality.None, 0)]
    [InlineData(ShadowQuality.Hard, 1)]
    [InlineData(ShadowQuality.HardAndSoft, 1)]
    public void Blob_shadows_are_listed_as_the_runtimes_shadow_quality_allows(ShadowQuality quality, int expected)
    {
        var runtime = Load(scene =>
        {
            AddCamera(scene, "Main", Vector3.Zero, Quaternion.Identity);
            // The shadow sits on an object without a mesh, so it is listed for its own sake and
            // not for a renderer beside it.
            scene.CreateObject("Policeman").AddComponent<BlobShadow>();
        });
        // The quality is set between loading and building: Build reads the runtime's current
        // setting and reports it back through list.Shadows.
        QualitySettings.Of(runtime).Shadows = quality;
        var list = new DrawList();

        list.Build(runtime.Scene);

        Assert.Equal(expected, list.Views[0].Shadows.Count);
        Assert.Equal(quality, list.Shadows);
    }

    [Fact]
    public void Quality_settings_belong_to_their_runtime()
    {
        var first = Load(_ => { });
        var second = Load(_ => { });

        QualitySettings.Of(first).Shadows = ShadowQuality.None;
        QualitySettings.Of(first).TargetFrameRate = 30;

        // Writing to the first runtime's settings must leave the second at its defaults,
        // HardAndSoft and -1.
        Assert.Equal(ShadowQuality.HardAndSoft, QualitySettings.Of(second).Shadows);
        Assert.Equal(-1, QualitySettings.Of(second).TargetFrameRate);
        // Repeated calls must return one instance per runtime, or a value written through one call
        // would be lost to the next.
        Assert.Same(QualitySettings.Of(first), QualitySettings.Of(first));
    }

    [Fact]
    public void Rebuilding_a_steady_scene_allocates_nothing()
    {
        var runtime = Load(scene =>
        {
            AddCamera(scene, "Main", Vector3.Zero, Quaternion.Identity);
            var photo = AddCamera(scene, "Photo", Vector3.Zero, Quaternion.Identity);
            photo.TargetTexture = new RenderTexture(32, 32);
            var glass = new Material();
            glass.ApplyBlendMode(MaterialBlendMode.Transparent);
            for (int i = 0; i < 20; i++)
            {
                // Indices 0, 3, up to 18 are glass, which makes seven transparent cubes and
                // thirteen with the default material. Both lists and both cameras therefore take
                // part in the measurement.
                var shape = Shape(scene, "Shape" + i, new Vector3(i, 0f, 10f + i), material: i % 3 == 0 ? glass : null);
                shape.AddComponent<BlobShadow>();
                // Round shapes, drawn in a simpler form the smaller they are seen.
                var ball = Primitives.CreateObject(scene, PrimitiveType.Sphere, "Ball" + i);
                ball.Transform.Position = new Vector3(i, 1f, 10f + i);
                // Scales run from 0.02 to 0.4 while the depth grows from 10 to 29, so the balls
                // are seen at many different sizes.
                ball.Transform.LocalScale = new Vector3(0.02f * (i + 1));
            }
        });
        var list = new DrawList();
        // These builds come before the measurement, so that whatever the list sets up at first use
        // is not counted against the steady state.
        list.Build(runtime.Scene);
        list.Build(runtime.Scene);

        Assert.Equal(0, Cordon.Tests.Shared.Allocations.Steady(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                list.Build(runtime.Scene);
            }
        }));
    }

    /// <summary>
    /// The last column is -1 for the full mesh, otherwise an index into SimplerForms. At 96 pixels
    /// a unit, a scale of 0.05 leaves 4.8 pixels for a mesh unit and picks form 1; lowering the
    /// tolerance to 0.4 gives form 0, and a tolerance of 0 keeps the full mesh.
    /// </summary>
    [Theory]
    // An orthographic camera of size 5 shows 96 pixels a unit in the 960-pixel picture; a sphere's mesh unit is its scale.
    [InlineData(true, 10f, 1f, 1f, 1f, -1)]
    [InlineData(true, 10f, 0.1f, 1f, 1f, 0)]
    [InlineData(true, 10f, 0.05f, 1f, 1f, 1)]
    [InlineData(true, 10f, 1f, 0.05f, 1f, 1)]
    [InlineData(true, 10f, 0.05f, 1f, 0f, -1)]
    [InlineData(true, 10f, 0.05f, 1f, 0.4f, 0)]
    // In perspective (60°) a unit is 831 pixels at a depth of 1, and fewer the further it is.
    [InlineData(false, 2f, 0.1f, 1f, 1f, -1)]
    [InlineData(false, 50f, 0.1f, 1f, 1f, 1)]
    [InlineData(false, -5f, 0.01f, 1f, 1f, -1)]
    public void A_renderer_seen_small_is_listed_with_the_simplest_form_of_its_mesh_within_the_tolerance(
        bool orthographic, float depth, float scale, float parentScale, float tolerance, int expectedForm)
    {
        MeshFilter filter = null!;
        var runtime = Load(scene =>
        {
            AddCamera(scene, "Main", Vector3.Zero, Quaternion.Identity, orthographic);
            // The holder's scale multiplies the ball's own: 1 under a parent of 0.05 must give the
            // same form as 0.05 under a parent of 1.
            var holder = scene.CreateObject("Holder");
            holder.Transform.LocalScale = new Vector3(parentScale);
            var ball = Primitives.CreateObject(scene, PrimitiveType.Sphere, "Ball", holder);
            ball.Transform.Position = new Vector3(0f, 0f, depth);
            ball.Transform.LocalScale = new Vector3(scale);
            filter = ball.GetComponent<MeshFilter>()!;
        });
        var list = new DrawList { DetailTolerance = tolerance };

        list.Build(runtime.Scene);

        var mesh = filter.Mesh!;
        var expected = expectedForm < 0 ? mesh : mesh.SimplerForms[expectedForm].Mesh;
        var drawn = list.Views[0].Opaque.Concat(list.Views[0].Transparent).Where(i => i.Renderer.SceneObject.Name == "Ball").ToList();
        // Assert.All also holds for an empty list, so the ball may be left out of the view
        // altogether; if it is listed, it must carry the full mesh.
        if (depth < 0f)
        {
            // Behind a perspective camera: nothing to measure it by, so it keeps its full form.
            Assert.All(drawn, item => Assert.Same(mesh, item.Mesh));
            return;
        }
        Assert.Same(expected, Assert.Single(drawn).Mesh);
        // The choice lives in the draw item alone. The filter keeps its full mesh, so the next
        // Build can choose afresh from it.
        Assert.Same(mesh, filter.Mesh);
    }
}
