using System.Numerics;
using Cordon.Engine.Physics;
using Cordon.Engine.Rendering;
using Cordon.Tests.Shared;

namespace Cordon.Engine.Tests.Physics;

/// <summary>A tree refitted to a changed mesh finds what a fresh build finds; a mesh collider assigned again stays exact.</summary>
public class TriangleTreeRefitTests
{
    /// <summary>A tube of <paramref name="rings"/> rings of <paramref name="sides"/> along a wave whose phase is <paramref name="phase"/>, ring by ring as a rope's.</summary>
    private static (Vector3[] Vertices, int[] Triangles) Tube(int rings, int sides, float phase, float ringOffset = 0f)
    {
        var vertices = new Vector3[rings * sides];
        var triangles = new List<int>();
        for (int i = 0; i < rings; i++)
        {
            float u = (i + ringOffset) * 0.1f;
            var centre = new Vector3(u, 0.1f + (0.5f * MathF.Sin(u + phase)), 2f * MathF.Cos((0.3f * u) + phase));
            for (int j = 0; j < sides; j++)
            {
                float a = MathF.Tau * j / sides;
                vertices[(i * sides) + j] = centre + (new Vector3(0f, MathF.Cos(a), MathF.Sin(a)) * 0.08f);
            }
        }
        for (int i = 0; i < rings - 1; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = (i * sides) + j;
                int b = (i * sides) + ((j + 1) % sides);
                triangles.AddRange([a, b, a + sides, b, b + sides, a + sides]);
            }
        }
        return (vertices, triangles.ToArray());
    }

    private static SortedSet<int> BruteForce(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Vector3 min, Vector3 max)
    {
        var found = new SortedSet<int>();
        for (int t = 0; t < triangles.Length / 3; t++)
        {
            Vector3 a = vertices[triangles[3 * t]];
            Vector3 b = vertices[triangles[(3 * t) + 1]];
            Vector3 c = vertices[triangles[(3 * t) + 2]];
            Vector3 lo = Vector3.Min(a, Vector3.Min(b, c));
            Vector3 hi = Vector3.Max(a, Vector3.Max(b, c));
            if (lo.X <= max.X && hi.X >= min.X && lo.Y <= max.Y && hi.Y >= min.Y && lo.Z <= max.Z && hi.Z >= min.Z)
            {
                found.Add(t);
            }
        }
        return found;
    }

    private static void AssertExact(TriangleTree tree, Vector3[] vertices, int[] triangles, Random random)
    {
        for (int q = 0; q < 150; q++)
        {
            var centre = q % 3 == 0 ? vertices[random.Next(vertices.Length)] : new Vector3(random.NextSingle() * 40f, random.NextSingle() - 0.5f, (random.NextSingle() * 6f) - 3f);
            var half = new Vector3(MathF.Pow(random.NextSingle(), 3f) * 10f);
            var visitor = new Collect();
            tree.Query(centre - half, centre + half, ref visitor);
            Assert.Equal(visitor.Found.Count, visitor.Found.Distinct().Count());
            Assert.Equal(BruteForce(vertices, triangles, centre - half, centre + half), new SortedSet<int>(visitor.Found));
        }
    }

    [Fact]
    public void A_refit_after_moving_growing_shrinking_or_replacing_the_triangles_finds_exactly_what_a_build_finds()
    {
        var random = new Random(11);
        var tree = new TriangleTree();
        var (vertices, triangles) = Tube(300, 8, 0f);
        tree.Build(vertices, triangles);

        // Each step as a rope's mesh changes between two refreshes, and two it was not made for.
        (int Rings, float Phase, float Offset)[] steps =
        [
            (300, 0.05f, 0f), // the vertices move
            (301, 0.1f, -1f), // a ring added at the start: every triangle shifts along the list
            (305, 0.15f, -5f),
            (290, 0.2f, 10f), // rings removed
            (290, 3f, 10f), // moved far from where the tree was built
            (40, 0.2f, 0f), // most of the triangles gone
            (400, 1f, 0f), // ten times as many
        ];
        foreach (var (rings, phase, offset) in steps)
        {
            (vertices, triangles) = Tube(rings, 8, phase, offset);
            tree.Refit(vertices, triangles);
            AssertExact(tree, vertices, triangles, random);
        }

        // A shuffled soup over the same vertices: the order kept is no use to it, the answers are still exact.
        var shuffled = triangles.Chunk(3).OrderBy(_ => random.Next()).SelectMany(t => t).ToArray();
        tree.Refit(vertices, shuffled);
        AssertExact(tree, vertices, shuffled, random);

        tree.Refit(vertices, []);
        var nothing = new Collect();
        tree.Query(new Vector3(-100f), new Vector3(100f), ref nothing);
        Assert.Empty(nothing.Found);
        tree.Refit(vertices, triangles);
        AssertExact(tree, vertices, triangles, random);
    }

    [Fact]
    public void A_tube_that_moves_and_lengthens_stays_about_as_tight_as_built_and_scrambled_triangles_are_found_loose()
    {
        var tree = new TriangleTree();
        var (vertices, triangles) = Tube(300, 8, 0f);
        tree.Build(vertices, triangles);
        Assert.Equal(1f, tree.Looseness);

        // As a rope's tube between refreshes: it sways and pays out a ring at a time.
        for (int step = 1; step <= 20; step++)
        {
            (vertices, triangles) = Tube(300 + step, 8, 0.02f * step);
            tree.Refit(vertices, triangles);
            // Below the 1.5 at which a mesh collider rebuilds: the rope is never rebuilt for this.
            Assert.InRange(tree.Looseness, 0.7f, 1.45f);
        }

        // The same triangles over vertices thrown about: every leaf now spans the whole tube.
        var random = new Random(4);
        var thrown = vertices.OrderBy(_ => random.Next()).ToArray();
        tree.Refit(thrown, triangles);
        Assert.True(tree.Looseness > 10f, $"looseness {tree.Looseness}");
        AssertExact(tree, thrown, triangles, random);
        tree.Build(thrown, triangles);
        Assert.Equal(1f, tree.Looseness);
    }

    [Fact]
    public void Refitting_within_reserved_room_allocates_nothing()
    {
        var (vertices, triangles) = Tube(200, 8, 0f);
        var tree = new TriangleTree();
        tree.Reserve(triangles.Length / 3);
        tree.Build(vertices, triangles);
        int size = triangles.Length;

        long allocated = Allocations.Steady(() =>
        {
            // Shrinking and growing by a ring's triangles, as a rope reeling in and paying out.
            size = size <= 48 * 10 ? triangles.Length : size - 48;
            tree.Refit(vertices, triangles.AsSpan(0, size));
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_mesh_collider_assigned_again_after_its_mesh_changed_in_place_answers_as_a_fresh_one()
    {
        var fixture = new PhysicsFixture();
        var random = new Random(3);
        var (vertices, triangles) = Tube(120, 8, 0f);
        var mesh = new Mesh("rope");
        mesh.Reserve(200 * 8, 200 * 8 * 6);
        Write(mesh, vertices, triangles);
        var collider = fixture.Scene.CreateObject("rope").AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;

        // Moved, grown, shrunk with the index array still holding the longer list's indices beyond it, then another mesh.
        (int Rings, float Phase, bool Stale)[] steps = [(120, 0.1f, false), (121, 0.2f, false), (150, 0.3f, false), (100, 0.4f, true), (100, 0.5f, true)];
        foreach (var (rings, phase, stale) in steps)
        {
            (vertices, triangles) = Tube(rings, 8, phase);
            Write(mesh, vertices, triangles, stale ? 60 : 0);
            collider.SharedMesh = mesh;
            AssertMatches(collider, mesh, random);
        }
        // The same triangle list over fewer vertices: the corners past them are clamped again.
        (vertices, triangles) = Tube(100, 8, 0.6f);
        Write(mesh, vertices, triangles);
        collider.SharedMesh = mesh;
        mesh.Reserve(90 * 8, triangles.Length);
        collider.SharedMesh = mesh;
        AssertMatches(collider, mesh, random);

        // One corner of a triangle in the middle of the list changed in place, the count kept: that triangle moves.
        (vertices, triangles) = Tube(100, 8, 0.7f);
        Write(mesh, vertices, triangles);
        collider.SharedMesh = mesh;
        mesh.Triangles[301] = mesh.Triangles[301] + 16;
        mesh.Triangles[302] = vertices.Length + 5;
        collider.SharedMesh = mesh;
        AssertMatches(collider, mesh, random);

        var other = new Mesh("other");
        (vertices, triangles) = Tube(80, 6, 1f);
        other.Set(vertices, triangles);
        collider.SharedMesh = other;
        AssertMatches(collider, other, random);
    }

    /// <summary>Writes the tube into <paramref name="mesh"/>'s arrays in place; <paramref name="staleTriangles"/> more triangles of indices past the vertices are counted in.</summary>
    private static void Write(Mesh mesh, Vector3[] vertices, int[] triangles, int staleTriangles = 0)
    {
        int indices = triangles.Length + (3 * staleTriangles);
        mesh.Reserve(vertices.Length, indices);
        vertices.CopyTo(mesh.Vertices, 0);
        triangles.CopyTo(mesh.Triangles, 0);
        for (int i = triangles.Length; i < indices; i++)
        {
            mesh.Triangles[i] = vertices.Length + i;
        }
        mesh.MarkChanged();
    }

    private static void AssertMatches(MeshCollider collider, Mesh mesh, Random random)
    {
        int count = mesh.IndexCount - (mesh.IndexCount % 3);
        var clamped = mesh.Triangles.AsSpan(0, count).ToArray().Select(v => v < mesh.VertexCount ? v : 0).ToArray();
        var vertices = mesh.Vertices.AsSpan(0, mesh.VertexCount).ToArray();
        Assert.Equal(clamped.Length / 3, collider.TriangleCount);
        for (int q = 0; q < 100; q++)
        {
            var centre = vertices[random.Next(vertices.Length)] + new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f);
            var half = new Vector3(MathF.Pow(random.NextSingle(), 3f) * 6f);
            var sink = new Sink([]);
            collider.QueryTriangles(centre - half, centre + half, ref sink);
            Assert.Equal(BruteForce(vertices, clamped, centre - half, centre + half), new SortedSet<int>(sink.Found));
        }
    }

    private readonly struct Sink(List<int> found) : ITriangleSink
    {
        public List<int> Found { get; } = found;

        public void Add(int triangle) => Found.Add(triangle);
    }

    private struct Collect() : ITriangleVisitor
    {
        public List<int> Found = [];

        public readonly Vector3 Heading => Vector3.Zero;

        public readonly bool Enter(Vector3 min, Vector3 max) => true;

        public readonly bool Visit(int triangle)
        {
            Found.Add(triangle);
            return true;
        }
    }
}
