/*
 * Checks helpers that set up materials, renderers, cameras and gradients. The material tests call
 * a helper, then read back the floats, ints, keywords and queue it wrote, while the visibility
 * tests place a one-triangle mesh built by Cube and ask a camera about it. Tests that need a scene
 * build their own GameRuntime, so no state passes between them. Where a component does the work,
 * the runtime has to be ticked before the result can be read.
 */
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using GradientSkybox;
using MVornUtils.ExtensionMethods;
using Template.Effects.Shaders;
using static MVornUtils.ExtensionMethods.ShaderExtensionMethods;

namespace Cordon.Framework.Tests.Extensions;

public class RenderingHelpersTests
{
    /// <summary>
    /// These three names also form the filter in the mode test, so a keyword outside this set would
    /// not affect its result.
    /// </summary>
    private const string Test = "_ALPHATEST_ON";
    private const string Blend = "_ALPHABLEND_ON";
    private const string Premultiply = "_ALPHAPREMULTIPLY_ON";

    /// <summary>
    /// Each row gives the mode, the _Mode value, source blend, destination blend, depth write, the
    /// one keyword left on and the queue. Opaque and Cutout share their blend set-up and differ
    /// only in _Mode, keyword and queue.
    /// </summary>
    [Theory]
    [InlineData(BlendMode.Opaque, 0f, 1, 0, 1, "", -1)]
    [InlineData(BlendMode.Cutout, 1f, 1, 0, 1, Test, 2450)]
    [InlineData(BlendMode.Fade, 2f, 5, 10, 0, Blend, 3000)]
    [InlineData(BlendMode.Transparent, 3f, 1, 10, 0, Premultiply, 3000)]
    public void ChangeRenderMode_writes_the_set_up_of_each_mode(BlendMode mode, float modeValue, int src, int dst, int zWrite, string keyword, int queue)
    {
        var material = new Material();
        // Start from another mode so that every switch has something to turn off.
        material.ChangeRenderMode(mode == BlendMode.Cutout ? BlendMode.Transparent : BlendMode.Cutout);
        // The earlier mode leaves one keyword on; this adds Blend as a second. In the Cutout row
        // both Premultiply and Blend are then on, and both have to be gone afterwards.
        material.EnableKeyword(Blend);

        material.ChangeRenderMode(mode);

        Assert.Equal(modeValue, material.GetFloat("_Mode"));
        Assert.Equal(src, material.GetInt("_SrcBlend"));
        Assert.Equal(dst, material.GetInt("_DstBlend"));
        Assert.Equal(zWrite, material.GetInt("_ZWrite"));
        // The Opaque row names no keyword, so it is compared with an empty list and not with a
        // list of one.
        string[] expected = keyword.Length == 0 ? [] : [keyword];
        Assert.Equal(expected, material.Keywords.Where(k => k is Test or Blend or Premultiply));
        Assert.Equal(queue, material.RenderQueue);
    }

    [Fact]
    public void ChangeRenderMode_to_Fade_then_Opaque_leaves_no_alpha_keyword_and_the_default_queue()
    {
        var material = new Material();
        material.ChangeRenderMode(BlendMode.Fade);
        Assert.True(material.IsKeywordEnabled(Blend));

        material.ChangeRenderMode(BlendMode.Opaque);

        Assert.False(material.IsKeywordEnabled(Test));
        Assert.False(material.IsKeywordEnabled(Blend));
        Assert.False(material.IsKeywordEnabled(Premultiply));
        Assert.Equal(-1, material.RenderQueue);
        Assert.Equal(1, material.GetInt("_ZWrite"));
    }

    /// <summary>
    /// Fade is applied first so the material holds values that differ from a fresh one. If the cast
    /// value 7 caused a reset or a partial write, _Mode 2, queue 3000 or the Blend keyword would be
    /// lost.
    /// </summary>
    [Fact]
    public void ChangeRenderMode_with_an_unknown_mode_changes_nothing()
    {
        var material = new Material();
        material.ChangeRenderMode(BlendMode.Fade);
        material.ChangeRenderMode((BlendMode)7);
        Assert.Equal(2f, material.GetFloat("_Mode"));
        Assert.Equal(3000, material.RenderQueue);
        Assert.True(material.IsKeywordEnabled(Blend));
    }

    /// <summary>
    /// Only the lower end is limited: 1.5 passes through as it is. NaN has to come out as 0, which
    /// a plain MathF.Max(alpha, 0) would not give, since that returns NaN.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(float.NaN, 0f)]
    public void Material_SetAlpha_keeps_the_colour_and_floors_alpha_at_zero(float alpha, float expected)
    {
        var material = new Material { Color = new Color(0.1f, 0.2f, 0.3f, 0.9f) };
        material.SetAlpha(alpha);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, expected), material.Color);
    }

    [Fact]
    public void Renderer_SetAlpha_changes_only_its_own_colour_unclamped()
    {
        var runtime = new GameRuntime();
        var shared = new Material { Color = new Color(1f, 0.5f, 0f, 1f) };
        var first = runtime.Scene.CreateObject("first").AddComponent<MeshRenderer>();
        var second = runtime.Scene.CreateObject("second").AddComponent<MeshRenderer>();
        first.SharedMaterial = shared;
        second.SharedMaterial = shared;

        // Unlike the Material version, a negative alpha is kept here. The value lands in a
        // material belonging to this renderer, so the shared one still has alpha 1 and the second
        // renderer still points to it.
        first.SetAlpha(-0.5f);

        Assert.Equal(new Color(1f, 0.5f, 0f, -0.5f), first.Material.Color);
        Assert.Equal(1f, shared.Color.A);
        Assert.Same(shared, second.SharedMaterial);
    }

    [Fact]
    public void MakeRandomColor_is_opaque_and_never_below_the_floor()
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 11 });
        // MakeRandomColor gets no generator in the loop, so the runtime has to be entered for it
        // to draw from the one seeded with 11. The fixed seed makes the 500 colours repeatable.
        using var scope = runtime.EnterScope();
        bool someBelowOne = false;
        for (int i = 0; i < 500; i++)
        {
            var c = Color.Black.MakeRandomColor(0.3f);
            Assert.Equal(1f, c.A);
            foreach (float channel in new[] { c.R, c.G, c.B })
            {
                Assert.InRange(channel, 0.3f, 1f);
                // The range check alone would pass if each channel sat on 0.3 or 1; this demands
                // at least one value strictly between them.
                someBelowOne |= channel < 1f && channel > 0.3f;
            }
        }
        Assert.True(someBelowOne);

        var a = new GameRandom(4);
        var b = new GameRandom(4);
        // White and Red give equal results from equally seeded generators, so the colour the
        // method is called on plays no part in the result.
        Assert.Equal(Color.White.MakeRandomColor(0f, a), Color.Red.MakeRandomColor(0f, b));
    }

    [Fact]
    public void OrthographicBounds_on_a_portrait_screen()
    {
        var runtime = new GameRuntime();
        runtime.Input.ScreenSize = new Vector2(1080, 1920);
        var cameraObject = runtime.Scene.CreateObject("camera");
        cameraObject.Transform.Position = new Vector3(1, 2, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 10f;

        // The height is twice the orthographic size, 2 × 10 = 20, and the width follows the screen
        // shape, 20 × 1080 / 1920 = 11.25. The box is flat in z and centred on the camera itself.
        var bounds = camera.OrthographicBounds();

        Assert.Equal(new Vector3(1, 2, -10), bounds.Center);
        Assert.Equal(11.25f, bounds.Size.X, 5);
        Assert.Equal(20f, bounds.Size.Y);
        Assert.Equal(0f, bounds.Size.Z);
    }

    /// <summary>
    /// One triangle is enough, because its corners include two opposite corners of the unit cube
    /// and so its bounds fill the whole cube. The scale turns that into a world edge length of
    /// size.
    /// </summary>
    private static MeshRenderer Cube(GameRuntime runtime, Vector3 position, float size = 1f)
    {
        var o = runtime.Scene.CreateObject("cube");
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(size);
        var mesh = new Mesh("cube");
        Vector3[] corners = [new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f)];
        mesh.Set(corners, [0, 1, 2]);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        return o.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// The rows at z = -10 and z = 2000 lie straight on the axis and fail only by depth, behind the
    /// camera and too far ahead. The others test the sides: at x = 3.2 the near edge is at 2.7,
    /// inside 3.41; at y = 6.5 it is at 6.0, just inside 6.06; at y = 7 it is at 6.5, outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(0f, 0f, 2000f, false)]
    [InlineData(100f, 0f, 10f, false)]
    [InlineData(3.2f, 0f, 10f, true)]
    [InlineData(0f, 6.5f, 10f, true)]
    [InlineData(0f, 7f, 10f, false)]
    public void IsVisibleFrom_a_perspective_camera(float x, float y, float z, bool visible)
    {
        var runtime = new GameRuntime();
        runtime.Input.ScreenSize = new Vector2(1080, 1920);
        var camera = runtime.Scene.CreateObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;

        // At z = 10.5, the cube's far face, the view reaches 6.06 up and 3.41 to the side; the cube spans 0.5 about its centre.
        Assert.Equal(visible, Cube(runtime, new Vector3(x, y, z)).IsVisibleFrom(camera));
    }

    [Fact]
    public void IsVisibleFrom_follows_the_camera_turn_and_an_orthographic_view()
    {
        var runtime = new GameRuntime();
        runtime.Input.ScreenSize = new Vector2(1080, 1920);
        var cameraObject = runtime.Scene.CreateObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        var behind = Cube(runtime, new Vector3(0, 0, -10));
        Assert.False(behind.IsVisibleFrom(camera));
        // The object stays put and only the camera turns to face -z, so the changed answer shows
        // that the view follows the camera's rotation.
        cameraObject.Transform.Rotation = Rotations.Yaw(180f);
        Assert.True(behind.IsVisibleFrom(camera));

        cameraObject.Transform.Rotation = Quaternion.Identity;
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        // Half width 5 × 1080 / 1920 = 2.8125.
        Assert.True(Cube(runtime, new Vector3(3.2f, 0, 50)).IsVisibleFrom(camera));
        // The nearest edge is at 3.4 - 0.5 = 2.9, outside 2.8125, while 3.2 gives 2.7, inside. A
        // depth of 50 does not widen the view as it would in perspective.
        Assert.False(Cube(runtime, new Vector3(3.4f, 0, 50)).IsVisibleFrom(camera));
        // This cube spans depth 0 to 0.2 and is centred on the axis, so it is rejected only for
        // being closer than the near plane.
        Assert.False(Cube(runtime, new Vector3(0, 0, 0.1f), 0.2f).IsVisibleFrom(camera));

        // With no MeshFilter there is no geometry to test, and the answer is false without an
        // exception.
        var empty = runtime.Scene.CreateObject("empty").AddComponent<MeshRenderer>();
        Assert.False(empty.IsVisibleFrom(camera));
    }

    [Fact]
    public void RoundMesh_components_feed_their_material_every_frame()
    {
        var runtime = new GameRuntime();
        var center = runtime.Scene.CreateObject("center");
        var parent = runtime.Scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        // The parent sits at x = 100, so the centre's world position is (101, 2, 3). The expected
        // (1, 2, 3) proves that _Center receives the local position.
        center.Transform.SetParent(parent.Transform, keepWorld: false);
        center.Transform.LocalPosition = new Vector3(1, 2, 3);
        var material = new Material();
        var v1 = runtime.Scene.CreateObject("v1").AddComponent<RoundMesh>();
        v1.Center = center.Transform;
        v1.Material = material;
        v1.Power = 0.5f;
        v1.Direction = new Vector3(0, -1, 0);
        var secondMaterial = new Material();
        var v2 = runtime.Scene.CreateObject("v2").AddComponent<RoundMeshV2>();
        v2.Center = center.Transform;
        v2.Material = secondMaterial;
        v2.Power = 2f;
        v2.Offset = 7f;

        runtime.Tick(0.02f);
        Assert.Equal(new Vector4(1, 2, 3, 0), material.GetVector("_Center"));
        Assert.Equal(new Vector4(0, -1, 0, 0), material.GetVector("_Direction"));
        Assert.Equal(0.5f, material.GetFloat("_Power"));
        Assert.Equal(new Vector4(1, 2, 3, 0), secondMaterial.GetVector("_Center"));
        Assert.Equal(2f, secondMaterial.GetFloat("_Power"));
        Assert.Equal(7f, secondMaterial.GetFloat("_Offset"));

        // Changing the inputs after the first tick shows that they are read again each frame and
        // not stored once at the start.
        center.Transform.LocalPosition = new Vector3(4, 5, 6);
        v2.Offset = 8f;
        runtime.Tick(0.02f);
        Assert.Equal(new Vector4(4, 5, 6, 0), material.GetVector("_Center"));
        Assert.Equal(8f, secondMaterial.GetFloat("_Offset"));
    }

    [Fact]
    public void RoundMesh_without_a_material_warns_once_and_sets_nothing()
    {
        var runtime = new GameRuntime();
        var sink = new MemoryLogSink();
        runtime.Log.AddSink(sink);
        var bender = runtime.Scene.CreateObject("bender").AddComponent<RoundMesh>();
        // Center is set so that the material is the only thing missing; two ticks must still give
        // a single warning.
        bender.Center = bender.Transform;
        runtime.Tick(0.02f);
        runtime.Tick(0.02f);
        Assert.Equal(["RoundMesh on 'bender' has no Material; it sets nothing"], sink.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void A_new_gradient_object_is_white_and_a_gradient_blends_its_keys()
    {
        var asset = new GradientObject();
        Assert.Equal(Color.White, asset.gradient.Evaluate(0.3f));

        var g = new Gradient();
        // Colour and alpha have separate keys. At 0.25 the colour is halfway to its key at 0.5,
        // giving grey 0.5, while alpha has run a quarter of its way; at 0.75 the colour holds its
        // last key and alpha goes on to 0.75.
        g.SetKeys([(Color.Black, 0f), (Color.White, 0.5f)], [(0f, 0f), (1f, 1f)]);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.25f), g.Evaluate(0.25f));
        Assert.Equal(new Color(1f, 1f, 1f, 0.75f), g.Evaluate(0.75f));
        // A key time of 2 is refused, and the same evaluation afterwards shows that the earlier
        // keys survive the failed call.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.SetKeys([(Color.Red, 2f)], [(1f, 0f)]));
        Assert.Equal(new Color(1f, 1f, 1f, 0.75f), g.Evaluate(0.75f));
    }
}
