/*
 * Tests how DrawList merges the renderers below a StaticGeometry mark into one world-space mesh
 * per kind of material, and when it gives a merged group up again. Street builds the common scene
 * and Build returns the opaque items of its one camera. An item's Renderers count tells merged
 * from single: 3 for the bricks, 2 for the stones, 1 for what is drawn alone. Merged groups are
 * kept inside the DrawList between builds, so tests about change must build twice with the same
 * list.
 */
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using static Cordon.Engine.Tests.Rendering.RenderingFixture;

namespace Cordon.Engine.Tests.Rendering;

public sealed class StaticGeometryTests
{
    /// <summary>
    /// Parts are given a colour and not a common material, so merging has to go by what the
    /// materials contain. The tests also use these colours to tell the groups apart.
    /// </summary>
    private static readonly Color Brick = new(0.66f, 0.4f, 0.32f);
    private static readonly Color Stone = new(0.8f, 0.79f, 0.76f);

    // A marked street: three brick boxes (each with its own material of one colour), a stone box, and an unmarked brick box.
    private static (GameRuntime Runtime, SceneObject Street, MemoryLogSink Log) Street(Action<Scene, SceneObject>? more = null)
    {
        SceneObject street = null!;
        var log = new MemoryLogSink();
        var runtime = Load(scene =>
        {
            // The sink is added before any object exists, so warnings from the whole life of the
            // scene are caught.
            scene.Runtime.Log.AddSink(log);
            // Looking down from 20 units up with size 20, the picture is 40 units high, which
            // leaves room for the whole street and the parts that tests add.
            AddCamera(scene, "Main", new Vector3(0f, 20f, 0f), Rotations.Euler(90f, 0f, 0f), size: 20f);
            street = scene.CreateObject("Street");
            street.AddComponent<StaticGeometry>();
            for (int i = 0; i < 3; i++)
            {
                Primitives.CreatePart(scene, street, PrimitiveType.Cube, $"Brick{i}", new Vector3(i * 3f, 0.5f, 0f), new Vector3(1f, 1f, 2f), Brick);
            }
            Primitives.CreatePart(scene, street, PrimitiveType.Cube, "Stone0", new Vector3(0f, 0.5f, 5f), Vector3.One, Stone);
            Primitives.CreatePart(scene, street, PrimitiveType.Cube, "Stone1", new Vector3(3f, 0.5f, 5f), Vector3.One, Stone);
            // With no parent this box is outside the marked object. It has the bricks' colour, so
            // the missing mark is the one reason for it to stay single.
            Primitives.CreatePart(scene, null, PrimitiveType.Cube, "Loose", new Vector3(-5f, 0.5f, 0f), Vector3.One, Brick);
            // Extra parts come last in the scene, after the two stones; the test of merged
            // vertices relies on that order.
            more?.Invoke(scene, street);
        });
        return (runtime, street, log);
    }

    private static List<DrawItem> Build(GameRuntime runtime, DrawList list)
    {
        list.Build(runtime.Scene);
        // The items are copied into a new list, so a result stays as it was when the same DrawList
        // is built again.
        return [.. list.Views[0].Opaque];
    }

    [Fact]
    public void Marked_renderers_of_alike_materials_are_drawn_as_one_world_space_mesh_per_material_and_the_rest_on_their_own()
    {
        var (runtime, _, _) = Street();
        var list = new DrawList();

        var items = Build(runtime, list);

        Assert.Equal(3, items.Count);
        var bricks = Assert.Single(items, i => i.Renderers == 3);
        var stones = Assert.Single(items, i => i.Renderers == 2);
        Assert.Equal("Loose", Assert.Single(items, i => i.Renderers == 1).Renderer.SceneObject.Name);
        Assert.Equal(Brick, bricks.Material.Color);
        Assert.Equal(Stone, stones.Material.Color);
        // The vertices are already in world space, so the item's own matrix must be the identity,
        // or the boxes would be placed twice.
        Assert.Equal(Matrix4x4.Identity, bricks.World);
        // Three 1×1×2 boxes placed 3 apart along x: the merged mesh spans them in world units.
        var (min, max) = bricks.Mesh.Bounds();
        AssertNear(new Vector3(-0.5f, 0f, -1f), min);
        // The last brick stands at x = 6 and is one unit wide, which puts the far edge at 6.5.
        AssertNear(new Vector3(6.5f, 1f, 1f), max);
        Assert.Equal(3 * 24, bricks.Mesh.VertexCount);
        // Two merged meshes cover five renderers: three bricks and two stones.
        Assert.Equal((2, 5), (list.MergedMeshes, list.MergedRenderers));
    }

    [Fact]
    public void Merged_vertices_and_normals_are_those_of_the_placed_object()
    {
        var rotation = Rotations.Euler(0f, 0f, 45f);
        var (runtime, _, _) = Street((scene, street) =>
        {
            // The scale is uneven and the rotation is set afterwards, so the comparison covers
            // scale, rotation and position together.
            var tilted = Primitives.CreatePart(scene, street, PrimitiveType.Cube, "Tilted", new Vector3(0f, 3f, -5f), new Vector3(2f, 1f, 1f), Stone);
            tilted.Transform.LocalRotation = rotation;
        });
        var tiltedObject = runtime.Scene.RootObjects.Single(o => o.Name == "Street").Transform.Find("Tilted")!;

        // The bricks are three as well, so the colour is needed to find the group that the tilted
        // box has joined.
        var stones = Assert.Single(Build(runtime, new DrawList()), i => i.Renderers == 3 && i.Material.Color == Stone);

        // Members are merged in scene order: the tilted box comes after the two stones.
        var cube = Primitives.Cube();
        var world = tiltedObject.LocalToWorld;
        // A cube has 24 vertices, so those of the tilted box start at index 48, behind the two
        // stones.
        for (int i = 0; i < cube.VertexCount; i++)
        {
            AssertNear(StableMath.TransformPoint(cube.Vertices[i], world), stones.Mesh.Vertices[(2 * 24) + i], 1e-5f);
            // A box's faces keep their directions under its own scale: the normals only turn with it.
            AssertNear(StableMath.Rotate(rotation, cube.Normals[i]), stones.Mesh.Normals[(2 * 24) + i], 1e-5f);
        }
    }

    [Fact]
    public void An_unchanged_street_stays_merged_from_frame_to_frame_and_a_new_mark_merges_anew()
    {
        var (runtime, _, log) = Street();
        var list = new DrawList();
        var first = Build(runtime, list).Single(i => i.Renderers == 3).Mesh;
        int version = list.StaticVersion;

        // Ticking alone must not cause a new merge: the mesh stays the same instance and the
        // version stands still.
        for (int frame = 0; frame < 3; frame++)
        {
            runtime.Tick(1f / 60f);
            Assert.Same(first, Build(runtime, list).Single(i => i.Renderers == 3).Mesh);
            Assert.Equal(version, list.StaticVersion);
        }
        // The new mark is set after the first builds and no tick follows, so Build itself has to
        // notice it. The fourth brick joins the other three although it hangs under a different
        // marked object.
        var annex = runtime.Scene.CreateObject("Annex");
        annex.AddComponent<StaticGeometry>();
        Primitives.CreatePart(runtime.Scene, annex, PrimitiveType.Cube, "Brick3", new Vector3(9f, 0.5f, 0f), Vector3.One, Brick);
        var items = Build(runtime, list);

        Assert.Single(items, i => i.Renderers == 4);
        Assert.NotEqual(version, list.StaticVersion);
        // A group that grows is merged anew but does not count as dissolved, and nothing is
        // logged.
        Assert.Equal(0, list.DissolvedGroups);
        Assert.Empty(log.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void A_lone_marked_renderer_is_static_too_and_static_items_lead_the_opaque_ones_of_their_queue()
    {
        // No other part has this colour, so the kiosk finds no partner to merge with.
        var kiosk = new Color(0.1f, 0.3f, 0.9f);
        var (runtime, _, _) = Street((scene, street) =>
            Primitives.CreatePart(scene, street, PrimitiveType.Cube, "Kiosk", new Vector3(-9f, 0.5f, 0f), Vector3.One, kiosk));

        var items = Build(runtime, new DrawList());

        var lone = Assert.Single(items, i => i.Material.Color == kiosk);
        Assert.True(lone.IsStatic);
        // Even alone, its vertices are put into world space, although the box stands at x = -9.
        Assert.Equal(Matrix4x4.Identity, lone.World);
        // Bricks, stones and kiosk are the three static items; the unmarked box follows them.
        Assert.Equal([true, true, true, false], items.Select(i => i.IsStatic));
        Assert.Equal("Loose", items[^1].Renderer.SceneObject.Name);
    }

    /// <summary>
    /// Each entry is one way for a merged brick to stop matching what was merged. The first value
    /// is more than a label: the test uses it to decide whether to tick and whether the brick
    /// should still be drawn. "recoloured" edits the material the renderer already has, while "own
    /// material" first makes a copy. "mesh rewritten" changes no vertex; the mark alone has to be
    /// enough.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> Changes() => new()
    {
        { "moved", brick => brick.Transform.Position += new Vector3(0f, 0f, 1f) },
        { "hidden", brick => brick.SetActive(false) },
        { "renderer off", brick => brick.GetComponent<MeshRenderer>()!.Enabled = false },
        { "recoloured", brick => brick.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = Stone },
        { "own material", brick => brick.GetComponent<MeshRenderer>()!.Material.Color = Stone },
        { "other layer", brick => brick.Layer = 5 },
        { "mesh rewritten", brick => brick.GetComponent<MeshFilter>()!.Mesh!.MarkChanged() },
        { "mesh replaced", brick => brick.GetComponent<MeshFilter>()!.Mesh = Primitives.CreateMesh(PrimitiveType.Sphere) },
        { "destroyed", brick => brick.Destroy() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_merged_object_that_changes_puts_its_group_back_to_drawing_mesh_by_mesh_as_the_scene_now_holds_it(string change, Action<SceneObject> apply)
    {
        var (runtime, street, log) = Street();
        var list = new DrawList();
        // The first build creates the merged groups. Without it there would be nothing to
        // dissolve.
        Build(runtime, list);
        int version = list.StaticVersion;
        var brick = street.Transform.Find("Brick1")!.SceneObject;

        apply(brick);
        // A destroyed object is given one tick to go. The other changes must be noticed by the
        // next Build without any time passing.
        if (change == "destroyed")
        {
            runtime.Tick(1f / 60f);
        }
        var items = Build(runtime, list);

        // One changed brick dissolves its whole group, so the untouched Brick0 and Brick2 are
        // drawn singly as well.
        Assert.Equal(1, list.DissolvedGroups);
        Assert.NotEqual(version, list.StaticVersion);
        // What remains is the stone group with its two members. Even a brick recoloured to stone
        // does not join it.
        Assert.Equal((1, 2), (list.MergedMeshes, list.MergedRenderers));
        // Sorting by name leaves the drawing order out of the comparison; the expected names are
        // already written in sorted order.
        var single = items.Where(i => i.Renderers == 1).Select(i => i.Renderer.SceneObject.Name).Order().ToList();
        var expected = new[] { "Brick0", "Brick1", "Brick2", "Loose" }.Where(n => n != "Brick1" || BrickStillDrawn(change)).ToList();
        Assert.Equal(expected, single);
        if (BrickStillDrawn(change) && change is not "other layer")
        {
            var drawn = items.Single(i => i.Renderer.SceneObject.Name == "Brick1");
            // Drawn singly again, the brick is placed by its object's current matrix and no longer
            // by the identity.
            Assert.Equal(brick.Transform.LocalToWorld, drawn.World);
            Assert.Same(brick.GetComponent<MeshRenderer>()!.SharedMaterial, drawn.Material);
        }
        // The warning names the object that changed, so the cause of a lost merge can be found.
        Assert.Contains(log.TextsAt(LogLevel.Warning), t => t.Contains("'Brick1'", StringComparison.Ordinal));
    }

    // A hidden, switched-off or destroyed brick is not drawn at all; layer 5 is still in the camera's mask.
    private static bool BrickStillDrawn(string change) => change is not ("hidden" or "renderer off" or "destroyed");

    [Fact]
    public void Only_plain_opaque_materials_on_meshes_with_normals_merge()
    {
        var (runtime, _, _) = Street((scene, street) =>
        {
            var glass = new Material("Glass") { Color = new Color(1f, 1f, 1f, 0.5f) };
            glass.ApplyBlendMode(MaterialBlendMode.Fade);
            var bent = new Material("Bent") { Color = Brick };
            // Bent is opaque and has the bricks' colour; this additional property is all that
            // keeps it out of their group.
            bent.SetFloat("_Power", 0.1f);
            // Each kind comes twice, so a missing partner cannot be the reason that it stays
            // unmerged.
            foreach (var (name, material) in new[] { ("Glass", glass), ("Glass", glass), ("Bent", bent), ("Bent", bent) })
            {
                Primitives.CreateObject(scene, PrimitiveType.Cube, name, street, material);
            }
            var bare = new Mesh("Bare");
            // Vertices and indices are given but no normals. The index order 0, 2, 1 makes the
            // triangle face up, towards the camera.
            bare.Set([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 2, 1]);
            foreach (var name in new[] { "Bare0", "Bare1" })
            {
                var part = scene.CreateObject(name, street);
                part.AddComponent<MeshFilter>().Mesh = bare;
                // The stone colour would match the stone group, so the missing normals decide
                // here.
                part.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = Stone };
            }
        });
        var list = new DrawList();

        list.Build(runtime.Scene);

        var view = list.Views[0];
        Assert.Equal(["Glass", "Glass"], view.Transparent.Select(i => i.Renderer.SceneObject.Name));
        Assert.Equal(["Bare0", "Bare1", "Bent", "Bent", "Loose"], view.Opaque.Where(i => i.Renderers == 1).Select(i => i.Renderer.SceneObject.Name).Order());
        // The counts are those of the plain street, five renderers in two meshes, so none of the
        // added parts has slipped into a group.
        Assert.Equal((2, 5), (list.MergedMeshes, list.MergedRenderers));
    }
}
