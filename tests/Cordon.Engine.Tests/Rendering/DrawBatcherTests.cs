/*
 * Checks how DrawBatcher joins small draw items into shared world-space meshes. A scene is loaded
 * and turned into draw items by DrawList; then BeginFrame and Combine run in that order and fill
 * an output list with batches and with items passed through unchanged. The tests cover the content
 * of a batch, what keeps an item out of one, the vertex limit, and which mesh parts are written
 * again after a change. Opaque items may be gathered across others, while blended ones must keep
 * their drawing order. Batches keep their meshes between frames, which the change marks rely on.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Cordon.Engine.Core;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using static Cordon.Engine.Tests.Rendering.RenderingFixture;

namespace Cordon.Engine.Tests.Rendering;

public sealed class DrawBatcherTests
{
    private static readonly Color Jacket = new(0.8f, 0.2f, 0.1f);
    /// <summary>
    /// The alpha of 0.5 lets the colour checks see whether alpha is multiplied in as well. It
    /// doesn't make a part transparent; the blend mode decides that.
    /// </summary>
    private static readonly Color Skin = new(0.9f, 0.7f, 0.55f, 0.5f);

    // The batcher as the window's renderer sets it up: materials bent by "_Center" and "_Power" are read by the shader.
    private static DrawBatcher Batcher() => new(material => !(material.HasProperty("_Center") && material.HasProperty("_Power")));

    // A row of parts seen from above; each part's mesh, material and placement as the test makes them.
    private static (GameRuntime Runtime, List<DrawItem> Items) Scene(Action<Scene> build)
    {
        var runtime = Load(scene =>
        {
            AddCamera(scene, "Main", new Vector3(0f, 20f, 0f), Rotations.Euler(90f, 0f, 0f), size: 20f);
            build(scene);
        });
        var list = new DrawList();
        list.Build(runtime.Scene);
        // The items are copied out of the draw list, so a test holds a list of its own.
        return (runtime, [.. list.Views[0].Opaque]);
    }

    private static SceneObject Part(Scene scene, string name, float x, Color color, PrimitiveType type = PrimitiveType.Cube)
    {
        var part = Primitives.CreatePart(scene, null, type, name, new Vector3(x, 0.5f, 0f), new Vector3(1f, 2f, 0.5f), color);
        // A turn combined with uneven scale tilts normals differently from positions, so a batcher
        // that treated them alike would fail the normal check.
        part.Transform.LocalRotation = Rotations.Euler(0f, 30f * x, 10f);
        return part;
    }

    [Fact]
    public void A_run_of_small_items_becomes_one_world_space_item_with_the_members_triangles_in_order_and_their_colours_in_the_vertices()
    {
        var (_, items) = Scene(scene =>
        {
            Part(scene, "A", 0f, Jacket);
            Part(scene, "B", 3f, Skin, PrimitiveType.Sphere);
            var painted = Part(scene, "C", 6f, Jacket);
            var mesh = painted.GetComponent<MeshFilter>()!.Mesh!;
            // The shape is set again as it was, now with colours whose green alternates from
            // vertex to vertex, so colours written to the wrong vertex show up.
            mesh.Set(mesh.Vertices.AsSpan(0, mesh.VertexCount), mesh.Triangles.AsSpan(0, mesh.IndexCount), mesh.Normals.AsSpan(0, mesh.VertexCount),
                Enumerable.Range(0, mesh.VertexCount).Select(i => new Color(0.5f, i % 2, 1f, 0.25f)).ToArray());
        });
        var batcher = Batcher();
        var output = new List<DrawItem>();

        batcher.BeginFrame();
        batcher.Combine(items.ToArray(), output);

        var batch = Assert.Single(output);
        Assert.Equal((1, 3), (batcher.Batches, batcher.BatchedItems));
        Assert.Equal(3, batch.Renderers);
        // Placement and tint are already in the vertices; any other matrix or material colour here
        // would apply them twice.
        Assert.Equal(Matrix4x4.Identity, batch.World);
        Assert.Equal(Color.White, batch.Material.Color);
        Assert.Equal(items[0].Blend, batch.Blend);
        Assert.Equal(items.Sum(i => i.Mesh.VertexCount), batch.Mesh.VertexCount);
        Assert.Equal(items.Sum(i => i.Mesh.IndexCount), batch.Mesh.IndexCount);
        // v and t are where the current item's vertices and indices begin in the batch.
        int v = 0;
        int t = 0;
        foreach (var item in items)
        {
            var mesh = item.Mesh;
            StableMath.InvertAffine(item.World, out var inverse);
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                // The comparison is exact, so the batcher has to place points with the same
                // arithmetic as StableMath.TransformPoint.
                Assert.Equal(StableMath.TransformPoint(mesh.Vertices[i], item.World), batch.Mesh.Vertices[v + i]);
                // Normals turn with the inverse transpose, as the shader turns them for a placed mesh.
                AssertNear(Vector3.Normalize(StableMath.TransformDirection(mesh.Normals[i], Matrix4x4.Transpose(inverse))), batch.Mesh.Normals[v + i], 1e-6f);
                // A mesh without colours counts as white. For the second vertex of C, the jacket's
                // (0.8, 0.2, 0.1) times its own (0.5, 1, 1) gives (0.4, 0.2, 0.1).
                var own = mesh.Colors.Length > 0 ? mesh.Colors[i] : Color.White;
                var tint = item.Material.Color;
                Assert.Equal(new Color(tint.R * own.R, tint.G * own.G, tint.B * own.B, tint.A * own.A), batch.Mesh.Colors[v + i]);
            }
            for (int i = 0; i < mesh.IndexCount; i++)
            {
                // Indices shift by the vertices written before: after one cube of 24 vertices, a
                // member's index 0 becomes 24.
                Assert.Equal(mesh.Triangles[i] + v, batch.Mesh.Triangles[t + i]);
            }
            v += mesh.VertexCount;
            t += mesh.IndexCount;
        }
    }

    public static TheoryData<string> Breakers => new()
    {
        "transparent",
        "culled off",
        "cut out",
        "unlit",
        "bent",
        "large mesh",
        "no normals",
        "drawn copy",
    };

    [Theory]
    [MemberData(nameof(Breakers))]
    public void An_item_drawn_otherwise_or_unfit_for_a_batch_passes_as_it_is_and_splits_the_run_around_it(string breaker)
    {
        var (_, items) = Scene(scene =>
        {
            Part(scene, "A0", 0f, Jacket);
            Part(scene, "A1", 1f, Jacket);
            var odd = Part(scene, "Odd", 2f, Jacket);
            // The changes below must reach the odd part alone, which relies on CreatePart giving a
            // part its own material; a shared one would spoil the other four too.
            var material = odd.GetComponent<MeshRenderer>()!.SharedMaterial!;
            var filter = odd.GetComponent<MeshFilter>()!;
            switch (breaker)
            {
                case "culled off":
                    material.SetFloat("_Cull", 0f);
                    break;
                case "cut out":
                    material.ApplyBlendMode(MaterialBlendMode.Cutout);
                    break;
                case "unlit":
                    material.Shader = "Unlit";
                    break;
                case "bent":
                    // Both "_Center" and "_Power" have to be present for the rule in Batcher() to
                    // refuse the material.
                    material.SetVector("_Center", Vector4.Zero);
                    material.SetFloat("_Power", 0.01f);
                    material.SetVector("_Direction", -Vector4.UnitY);
                    break;
                case "large mesh":
                    var plane = Primitives.Plane();
                    // One vertex above the limit for a single item.
                    var grid = new Vector3[DrawBatcher.MaxItemVertices + 1];
                    var normals = new Vector3[grid.Length];
                    Array.Fill(normals, Vector3.UnitY);
                    for (int i = 0; i < grid.Length; i++)
                    {
                        // The points fill rows of 40, spaced 0.01 apart: point 41 lies at (0.01,
                        // 0, 0.01). Only their number matters to the batcher, so the plane's
                        // triangles are reused and need not touch most of them.
                        grid[i] = new Vector3(i % 40, 0f, i / 40) * 0.01f;
                    }
                    var mesh = new Mesh("Large");
                    mesh.Set(grid, plane.Triangles.AsSpan(0, plane.IndexCount), normals);
                    filter.Mesh = mesh;
                    break;
                case "drawn copy":
                    // Drawn in place of the shape, written afresh every frame (as a rope between its steps is).
                    filter.DrawMesh = Primitives.Cube();
                    break;
                case "no normals":
                    var cube = filter.Mesh!;
                    var bare = new Mesh("Bare");
                    // The same cube, set without the normals argument.
                    bare.Set(cube.Vertices.AsSpan(0, cube.VertexCount), cube.Triangles.AsSpan(0, cube.IndexCount));
                    filter.Mesh = bare;
                    break;
            }
            Part(scene, "B0", 3f, Jacket);
            Part(scene, "B1", 4f, Jacket);
            if (breaker == "transparent")
            {
                material.ApplyBlendMode(MaterialBlendMode.Fade);
            }
        });
        // Sorting by x puts the odd part at index 2, between the A and B pairs, whatever order the
        // draw list gave.
        var opaque = items.Where(i => !i.Blend.IsTransparent).OrderBy(i => i.Renderer.Transform.Position.X).ToList();
        var batcher = Batcher();
        var output = new List<DrawItem>();

        batcher.BeginFrame();
        batcher.Combine(opaque.ToArray(), output);

        if (breaker == "transparent")
        {
            // Taken out of the opaque list, the odd one leaves the four to one batch.
            Assert.Equal([4], output.Select(o => o.Renderers));
            return;
        }
        // The opaque ones drawn alike make one batch where the first of them stands, whatever lies between them.
        Assert.Equal([4, 1], output.Select(o => o.Renderers));
        // The same mesh instance and the same matrix show that the item was passed on, not rebuilt
        // as a batch of one.
        Assert.Same(opaque[2].Mesh, output[1].Mesh);
        Assert.Equal(opaque[2].World, output[1].World);
        // An item passed through counts neither as a batch nor as a batched item.
        Assert.Equal((1, 4), (batcher.Batches, batcher.BatchedItems));
    }

    [Fact]
    public void Blended_items_are_joined_only_in_runs_that_follow_each_other_since_their_order_shows()
    {
        var runtime = Load(scene =>
        {
            AddCamera(scene, "Main", new Vector3(0f, 20f, 0f), Rotations.Euler(90f, 0f, 0f), size: 20f);
            foreach (var (name, x) in new[] { ("A0", 0f), ("A1", 1f), ("Odd", 2f), ("B0", 3f), ("B1", 4f) })
            {
                var material = Part(scene, name, x, Jacket).GetComponent<MeshRenderer>()!.SharedMaterial!;
                material.ApplyBlendMode(MaterialBlendMode.Fade);
                if (name == "Odd")
                {
                    // The unlit part stays blended but can't join the others, so it stands between
                    // the two pairs.
                    material.Shader = "Unlit";
                }
            }
        });
        var list = new DrawList();
        list.Build(runtime.Scene);
        var blended = list.Views[0].Transparent.OrderBy(i => i.Renderer.Transform.Position.X).ToArray();
        var batcher = Batcher();
        var output = new List<DrawItem>();

        batcher.BeginFrame();
        batcher.Combine(blended, output);

        // Opaque items in this layout give 4 and 1. Here, joining B0 and B1 to the A pair would
        // draw them before Odd and change the picture, so two batches of two remain.
        Assert.Equal([2, 1, 2], output.Select(o => o.Renderers));
        Assert.Same(blended[2].Mesh, output[1].Mesh);
        Assert.Equal((2, 4), (batcher.Batches, batcher.BatchedItems));
    }

    [Fact]
    public void A_run_that_would_pass_the_vertex_limit_of_a_batch_is_split()
    {
        // A cube has 24 vertices, so this is ten cubes more than one batch can hold.
        int parts = DrawBatcher.MaxBatchVertices / 24 + 10;
        var (_, items) = Scene(scene =>
        {
            for (int i = 0; i < parts; i++)
            {
                Part(scene, $"P{i}", i * 0.01f, Jacket);
            }
        });
        var output = new List<DrawItem>();
        var batcher = Batcher();

        batcher.BeginFrame();
        batcher.Combine(items.ToArray(), output);

        Assert.Equal(2, output.Count);
        // Whole division rounds down to full cubes, because a part isn't split between batches: a
        // limit of 100 would give 96.
        Assert.Equal(DrawBatcher.MaxBatchVertices / 24 * 24, output[0].Mesh.VertexCount);
        Assert.Equal(parts, output.Sum(o => o.Renderers));
        Assert.All(output, o => Assert.True(o.Mesh.VertexCount <= DrawBatcher.MaxBatchVertices));
    }

    public static TheoryData<string> Changes => new() { "nothing", "moved", "recoloured", "reshaped", "another material", "reordered" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_batch_is_written_again_only_when_a_member_moved_or_changed_and_a_steady_frame_allocates_nothing(string change)
    {
        SceneObject a = null!;
        var (runtime, _) = Scene(scene =>
        {
            a = Part(scene, "A", 0f, Jacket);
            Part(scene, "B", 3f, Skin);
        });
        var list = new DrawList();
        var batcher = Batcher();
        var output = new List<DrawItem>();
        // Runs one frame and returns the version of the single batch's mesh, which rises when the
        // mesh is written. The output list is reused without clearing it here, so Assert.Single
        // also shows that Combine replaces what the list held.
        int Frame()
        {
            list.Build(runtime.Scene);
            batcher.BeginFrame();
            batcher.Combine(CollectionsMarshal.AsSpan(list.Views[0].Opaque), output);
            return Assert.Single(output).Mesh.Version;
        }
        int first = Frame();
        // A second frame with nothing changed must leave the version alone.
        Assert.Equal(first, Frame());
        // Building the draw list stays outside the measured part. AsSpan looks straight into the
        // list's storage, so passing the items allocates nothing either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        batcher.BeginFrame();
        batcher.Combine(CollectionsMarshal.AsSpan(list.Views[0].Opaque), output);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var renderer = a.GetComponent<MeshRenderer>()!;
        switch (change)
        {
            case "moved":
                // A tiny move is enough; the batcher may not treat it as standing still.
                a.Transform.Position += new Vector3(0f, 0f, 0.001f);
                break;
            case "recoloured":
                renderer.SharedMaterial!.Color = Skin;
                break;
            case "reshaped":
                var mesh = a.GetComponent<MeshFilter>()!.Mesh!;
                mesh.Vertices[0] += Vector3.UnitY;
                // The vertex was written straight into the array, so this call is what announces
                // the change.
                mesh.MarkChanged();
                break;
            case "another material":
                // The colour is the same as before, yet the colours are expected to be rewritten:
                // a different material instance counts as a change.
                renderer.SharedMaterial = new Material("Other") { Color = Jacket };
                break;
            case "reordered":
                // Farther from the camera than B now: drawn after it.
                a.Transform.Position = new Vector3(12f, 0.5f, 0f);
                break;
        }
        // These are read before the next frame touches the batch. ChangedAt gives the version at
        // which a part was last written, so a different number afterwards means it was written
        // again.
        int seen = output[0].Mesh.Version;
        var marked = (Colours: output[0].Mesh.ChangedAt(MeshParts.Colors), Triangles: output[0].Mesh.ChangedAt(MeshParts.Triangles), Places: output[0].Mesh.ChangedAt(MeshParts.Positions | MeshParts.Normals));
        int after = Frame();

        Assert.Equal(change == "nothing", after == first);
        // Only what the change touched is marked: a move rewrites places, a new colour colours; a new shape writes the
        // batch afresh.
        var batch = output[0].Mesh;
        var changed = (Colours: batch.ChangedAt(MeshParts.Colors) != marked.Colours, Triangles: batch.ChangedAt(MeshParts.Triangles) != marked.Triangles, Places: batch.ChangedAt(MeshParts.Positions | MeshParts.Normals) != marked.Places);
        // The tuples stand for colours, triangles and places, in that order.
        var expectedParts = change switch
        {
            "nothing" => (false, false, false),
            "moved" => (false, false, true),
            "recoloured" or "another material" => (true, false, false),
            // Members stay in scene order however their distances change: a reorder only moves one.
            "reordered" => (false, false, true),
            _ => (true, true, true),
        };
        Assert.Equal(expectedParts, changed);
        // What a copy made before the change lacks, as the renderer asks.
        var lacking = (expectedParts.Item1 ? MeshParts.Colors : MeshParts.None) | (expectedParts.Item2 ? MeshParts.Triangles : MeshParts.None)
            | (expectedParts.Item3 ? MeshParts.Positions | MeshParts.Normals : MeshParts.None);
        Assert.Equal(lacking, batch.ChangedSince(seen));
        // The batch holds its members in scene order.
        var expected = list.Views[0].Opaque.MinBy(i => i.Sequence);
        // The lowest Sequence belongs to A, which was created first. Its first vertex and colour
        // must lead the batch even in the "reordered" case, where A is farther from the camera
        // than B.
        Assert.Equal(StableMath.TransformPoint(expected.Mesh.Vertices[0], expected.World), batch.Vertices[0]);
        Assert.Equal(expected.Material.Color, batch.Colors[0]);
    }
}
