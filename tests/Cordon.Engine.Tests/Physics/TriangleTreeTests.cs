/*
 * Checks TriangleTree's build and box query against a plain scan of the triangles. MeshOf makes
 * the meshes, Query walks the tree with a Collect visitor, and BruteForce gives the expected set
 * of triangle indices. One test compares the two over many random boxes, another rebuilds the same
 * tree over changing input and stops a walk early, and the last measures allocation when
 * rebuilding within reserved room. Random values come from fixed seeds, so a failure repeats.
 */
using System.Numerics;
using Cordon.Engine.Physics;
using Cordon.Tests.Shared;

namespace Cordon.Engine.Tests.Physics;

public class TriangleTreeTests
{
    /// <summary>
    /// Each name needs a case in MeshOf, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> Meshes() => new() { "soup", "tube", "point", "flat", "single", "five" };

    /// <summary>Meshes that stress the build: scattered triangles, a tube winding back on itself, no extent at all, no height.</summary>
    private static (Vector3[] Vertices, int[] Triangles) MeshOf(string kind, Random random)
    {
        switch (kind)
        {
            case "tube":
            {
                const int rings = 150;
                const int sides = 6;
                var vertices = new Vector3[rings * sides];
                var triangles = new List<int>();
                for (int i = 0; i < rings; i++)
                {
                    // The angle covers one and a half turns, so ring 100 lands where ring 0 was
                    // and the last 50 rings lie over the first 50. Triangles far apart in the list
                    // thus share the same place.
                    float u = i / (float)rings * MathF.Tau * 1.5f;
                    var centre = new Vector3(5f * MathF.Cos(u), 0.1f, 5f * MathF.Sin(u));
                    for (int j = 0; j < sides; j++)
                    {
                        float a = MathF.Tau * j / sides;
                        vertices[(i * sides) + j] = centre + (new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 0.08f);
                    }
                }
                for (int i = 0; i < rings - 1; i++)
                {
                    for (int j = 0; j < sides; j++)
                    {
                        int a = (i * sides) + j;
                        // The remainder joins the last side back to the first: with 6 sides, j = 5
                        // gives 0. Without it the index would run into the next ring.
                        int b = (i * sides) + ((j + 1) % sides);
                        triangles.AddRange([a, b, a + sides, b, b + sides, a + sides]);
                    }
                }
                return (vertices, triangles.ToArray());
            }
            case "point":
                // Ten triangles, all with their corners on one point, so no axis can separate
                // them.
                return (Enumerable.Repeat(new Vector3(1f, 2f, 3f), 30).ToArray(), Enumerable.Range(0, 30).ToArray());
            case "flat":
            case "soup":
            case "single":
            case "five":
            {
                int count = kind switch { "single" => 1, "five" => 5, _ => 400 };
                var vertices = new Vector3[count * 3];
                for (int i = 0; i < count; i++)
                {
                    var centre = RandomPoint(random, 10f);
                    for (int k = 0; k < 3; k++)
                    {
                        var v = centre + RandomPoint(random, 0.5f);
                        // Flattening comes after the random draws, so each corner uses up the same
                        // three numbers in either case.
                        vertices[(3 * i) + k] = kind == "flat" ? v with { Y = 0f } : v;
                    }
                }
                return (vertices, Enumerable.Range(0, count * 3).ToArray());
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such mesh");
        }
    }

    /// <summary>
    /// Maps each draw from 0..1 to -size..size, so size is half the width of the cube.
    /// </summary>
    private static Vector3 RandomPoint(Random random, float size) =>
        new((random.NextSingle() - 0.5f) * 2f * size, (random.NextSingle() - 0.5f) * 2f * size, (random.NextSingle() - 0.5f) * 2f * size);

    /// <summary>
    /// Compares bounding boxes, not the triangles themselves, because that is what the tree's query
    /// promises. The comparisons include equality, so a box that only touches counts as a match.
    /// </summary>
    private static SortedSet<int> BruteForce(Vector3[] vertices, int[] triangles, Vector3 min, Vector3 max)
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

    /// <summary>
    /// With the default stopAfter the visitor does not end the walk in practice, so the full result
    /// is returned.
    /// </summary>
    private static List<int> Query(TriangleTree tree, Vector3 min, Vector3 max, int stopAfter = int.MaxValue)
    {
        var visitor = new Collect(stopAfter);
        tree.Query(min, max, ref visitor);
        return visitor.Found;
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_box_query_finds_exactly_the_triangles_whose_box_meets_it_each_once(string kind)
    {
        var random = new Random(kind.Length * 7919);
        var (vertices, triangles) = MeshOf(kind, random);
        var tree = new TriangleTree();
        tree.Build(vertices, triangles);

        for (int q = 0; q < 300; q++)
        {
            // Boxes from tiny to larger than the mesh, some placed on a vertex so that they touch it exactly.
            var centre = q % 3 == 0 ? vertices[random.Next(vertices.Length)] : RandomPoint(random, 12f);
            // Cubing favours small boxes: a draw of 0.5 gives 0.125 * 15 = 1.875, while the
            // largest approach 15 and can cover the mesh.
            var half = new Vector3(MathF.Pow(random.NextSingle(), 3f) * 15f);
            var found = Query(tree, centre - half, centre + half);

            // Must be checked on the list, since the set built on the next line would hide a
            // triangle reported twice.
            Assert.Equal(found.Count, found.Distinct().Count());
            Assert.Equal(BruteForce(vertices, triangles, centre - half, centre + half), new SortedSet<int>(found));
        }
    }

    [Fact]
    public void A_rebuild_over_fewer_or_moved_triangles_forgets_the_old_ones_and_a_visitor_can_stop_the_walk()
    {
        var random = new Random(5);
        var (vertices, triangles) = MeshOf("soup", random);
        var tree = new TriangleTree();
        tree.Build(vertices, triangles);
        var everything = (new Vector3(-100f), new Vector3(100f));
        Assert.Equal(400, Query(tree, everything.Item1, everything.Item2).Count);

        tree.Build(vertices, triangles.AsSpan(0, 30));
        // 30 indices make 10 triangles, so just 0 to 9 may appear. The order of the walk is not
        // fixed, hence the sort.
        Assert.Equal(Enumerable.Range(0, 10), Query(tree, everything.Item1, everything.Item2).Order());

        // The same triangles moved far away: the old place is empty, the new one holds them all.
        var moved = vertices.Select(v => v + new Vector3(50f, 0f, 0f)).ToArray();
        tree.Build(moved, triangles);
        Assert.Empty(Query(tree, new Vector3(-20f), new Vector3(20f)));
        // The soup reaches at most 10.5 from the origin, so after the shift its x lies between
        // 39.5 and 60.5, inside this box and clear of the one before.
        Assert.Equal(400, Query(tree, new Vector3(20f, -20f, -20f), new Vector3(80f, 20f, 20f)).Count);

        // The visitor returns false on its third triangle; a tree that ignored this would deliver
        // more.
        Assert.Equal(3, Query(tree, everything.Item1, everything.Item2, stopAfter: 3).Count);

        // An empty list is valid input and must clear what the previous build left.
        tree.Build(vertices, []);
        Assert.Empty(Query(tree, everything.Item1, everything.Item2));
    }

    [Fact]
    public void Rebuilding_within_reserved_room_allocates_nothing()
    {
        var (vertices, triangles) = MeshOf("tube", new Random(1));
        var tree = new TriangleTree();
        // Reserve counts triangles, not indices, hence the division by 3.
        tree.Reserve(triangles.Length / 3);
        int size = 0;

        // Growing as a rope paying out does, up to the room reserved.
        long allocated = Allocations.Steady(() =>
        {
            // The size is kept between calls and grows by 100 triangles each time. The tube has
            // 5364 indices, so after 5100 it wraps to 36, which also covers a sudden shrink, and
            // it stays within the reserved room.
            size = (size + 300) % triangles.Length;
            tree.Build(vertices, triangles.AsSpan(0, size - (size % 3)));
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Enter accepts every box, so the tree's own test against the query box alone decides what is
    /// found.
    /// </summary>
    private struct Collect(int stopAfter) : ITriangleVisitor
    {
        public List<int> Found = [];

        public readonly Vector3 Heading => Vector3.Zero;

        public readonly bool Enter(Vector3 min, Vector3 max) => true;

        public readonly bool Visit(int triangle)
        {
            Found.Add(triangle);
            // The triangle is added before the comparison, so the walk ends with exactly stopAfter
            // entries for values of 1 or more.
            return Found.Count < stopAfter;
        }
    }
}
