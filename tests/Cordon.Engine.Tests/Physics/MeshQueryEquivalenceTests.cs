/*
 * Puts the same generated queries to a MeshCollider, or to the world, and to a plain loop over the
 * triangles, and demands equal answers without tolerance. MeshOf builds the geometry, Casts
 * derives queries from a collider's world vertices, and SweepEvery and RayEvery work out the
 * reference answers that AssertCastsMatch and the world test compare with. Seeds are fixed, so a
 * failure repeats. Each test also counts its hits and bounds the count, because a run of nothing
 * but misses would agree without proving much.
 */
using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Physics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Tests.Physics;

/// <summary>
/// A mesh collider's casts and overlaps give exactly what a walk over every triangle gives: the same hit or miss, the
/// same distance and normal to the bit (of equally near triangles the lowest-numbered), for generated queries against
/// rope tubes, floors full of equally near triangles, triangle soups and degenerate meshes, built and refitted.
/// </summary>
public class MeshQueryEquivalenceTests
{
    /// <summary>
    /// Each name must have a case in MeshOf, which throws on others.
    /// </summary>
    public static TheoryData<string> Meshes() => new() { "rope", "floor", "soup", "degenerate" };

    /// <summary>
    /// Casts goes through these in turn. Radius 0 makes the sphere a point, the case where a
    /// contact normal cannot be read from the centre's offset.
    /// </summary>
    private static readonly float[] Radii = [0f, 0.05f, 0.5f, 2f];

    /// <summary>Vertices and triangles of each kind, around the origin within about ten units.</summary>
    private static (Vector3[] Vertices, int[] Triangles) MeshOf(string kind, float phase = 0f)
    {
        // Seeded from the kind alone, not the phase, so a later phase gives the same triangles
        // moved and not a new mesh. Only the soup draws from it.
        var random = new Random(kind.Length * 131);
        switch (kind)
        {
            case "rope":
            {
                // 8 sides around a path that winds over the ground and crosses itself, as a rope laid around a crime place.
                const int rings = 300;
                const int sides = 8;
                var vertices = new Vector3[rings * sides];
                for (int i = 0; i < rings; i++)
                {
                    // The path is a figure of eight that crosses itself near x = 0, z = 0. It runs
                    // for 1.3 turns, so the last 0.3 of a turn lies over the beginning and leaves
                    // surfaces inside one another.
                    float u = i / (float)rings * MathF.Tau * 1.3f;
                    var centre = new Vector3(6f * MathF.Cos(u + phase), 0.1f + (0.05f * MathF.Sin(7f * u)), 4f * MathF.Sin((2f * u) + phase));
                    for (int j = 0; j < sides; j++)
                    {
                        float a = MathF.Tau * j / sides;
                        // The ring lies in one fixed upright plane, whichever way the path heads,
                        // so the tube is pinched flat where the path runs along that plane.
                        vertices[(i * sides) + j] = centre + (new Vector3(0.6f * MathF.Cos(a), MathF.Sin(a), 0.8f * MathF.Cos(a)) * 0.1f);
                    }
                }
                var triangles = new List<int>();
                // Stops one ring early because the ends are left open: 299 × 8 × 2 = 4784
                // triangles.
                for (int i = 0; i < rings - 1; i++)
                {
                    for (int j = 0; j < sides; j++)
                    {
                        int a = (i * sides) + j;
                        // The remainder joins side 7 back to side 0 and closes the tube.
                        int b = (i * sides) + ((j + 1) % sides);
                        triangles.AddRange([a, a + sides, b, b, a + sides, b + sides]);
                    }
                }
                return (vertices, triangles.ToArray());
            }
            case "floor":
            case "degenerate":
            {
                // A flat grid of unit squares: a cast straight down onto a shared corner meets six triangles at once.
                const int cells = 16;
                var vertices = new Vector3[(cells + 1) * (cells + 1)];
                for (int z = 0; z <= cells; z++)
                {
                    for (int x = 0; x <= cells; x++)
                    {
                        // Integer halving puts the corners at -8 to 8 on x and z. The phase only
                        // lifts the floor, by 0.015 for a phase of 0.15.
                        vertices[(z * (cells + 1)) + x] = new Vector3(x - (cells / 2), phase * 0.1f, z - (cells / 2));
                    }
                }
                var triangles = new List<int>();
                for (int z = 0; z < cells; z++)
                {
                    for (int x = 0; x < cells; x++)
                    {
                        int a = (z * (cells + 1)) + x;
                        int b = a + 1;
                        int c = a + cells + 1;
                        int d = c + 1;
                        // Two triangles that share the diagonal b to c, both wound to face up.
                        triangles.AddRange([a, c, b, b, c, d]);
                        // Makes five triangles a cell instead of two. The last two have a zero
                        // cross product, so no normal can be taken from their edges.
                        if (kind == "degenerate")
                        {
                            // The same square again the other way round, a triangle of no area and one collapsed to a point.
                            triangles.AddRange([a, b, d, a, a, b, c, c, c]);
                        }
                    }
                }
                return (vertices, triangles.ToArray());
            }
            case "soup":
            {
                const int count = 300;
                var vertices = new Vector3[count * 3];
                for (int i = 0; i < count; i++)
                {
                    // The phase is added after the draw, so the random sequence, and with it the
                    // shape of each triangle, stays the same.
                    var centre = RandomIn(random, 8f) + new Vector3(phase, 0f, 0f);
                    // Some of them slivers: one corner almost on the line of the others.
                    var u = RandomIn(random, 1f);
                    // Every fifth triangle has its third corner at the middle of the first edge,
                    // pushed off by 1e-4 on each axis, so at most about 1.7e-4 from the line.
                    var v = i % 5 == 0 ? (u * 0.5f) + new Vector3(1e-4f) : RandomIn(random, 1f);
                    vertices[3 * i] = centre;
                    vertices[(3 * i) + 1] = centre + u;
                    vertices[(3 * i) + 2] = centre + v;
                }
                // No vertex is shared: the indices are simply 0 to 899 in order.
                return (vertices, Enumerable.Range(0, count * 3).ToArray());
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such mesh");
        }
    }

    /// <summary>
    /// A point in the cube from -size to size on each axis. It always takes three draws, in the
    /// order x, y, z.
    /// </summary>
    private static Vector3 RandomIn(Random random, float size) =>
        new((random.NextSingle() - 0.5f) * 2f * size, (random.NextSingle() - 0.5f) * 2f * size, (random.NextSingle() - 0.5f) * 2f * size);

    private static Mesh MeshFrom((Vector3[] Vertices, int[] Triangles) data)
    {
        var mesh = new Mesh("under test");
        mesh.Set(data.Vertices, data.Triangles);
        return mesh;
    }

    /// <summary>Generated casts: near the mesh's vertices or anywhere around it, some straight along an axis, some from a shared corner's exact distance.</summary>
    private static IEnumerable<(Vector3 Origin, Vector3 Dir, float Length, float Radius)> Casts(MeshCollider collider, int seed, int count)
    {
        var random = new Random(seed);
        // Runs when the enumeration starts, so the collider must have its mesh by then, and casts
        // made after a refit aim at the moved vertices.
        var vertices = collider.WorldVertices.ToArray();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (int q = 0; q < count; q++)
        {
            // Radius, origin and direction repeat every 4, 3 and 7 queries. These share no factor,
            // so 84 queries in a row go through every combination.
            float radius = Radii[q % Radii.Length];
            var near = vertices[random.Next(vertices.Length)];
            Vector3 origin = (q % 3) switch
            {
                0 => near + RandomIn(random, radius + 1f),
                1 => RandomIn(random, 10f),
                // Straight above a vertex, exactly the radius plus a whole number of units away.
                _ => near + new Vector3(0f, radius + 1f + random.Next(3), 0f),
            };
            Vector3 dir = (q % 7) switch
            {
                0 => axes[random.Next(axes.Length)],
                1 => -Vector3.UnitY,
                _ => StableMath.Normalize(RandomIn(random, 1f) + new Vector3(0f, -0.3f, 0f)),
            };
            // Every eleventh cast has no length and can only hit what it already touches at the
            // start.
            float length = q % 11 == 0 ? 0f : random.NextSingle() * 8f;
            yield return (origin, dir, length, radius);
        }
    }

    /// <summary>The first touch of the sweep over every triangle in turn; of equally near ones the first.</summary>
    private static (bool Hit, float Distance, Vector3 Normal) SweepEvery(MeshCollider collider, Vector3 center, float radius, Vector3 dir, float maxDistance)
    {
        bool hit = false;
        float best = maxDistance;
        int winner = -1;
        for (int t = 0; t < collider.TriangleCount; t++)
        {
            collider.GetWorldTriangle(t, out var a, out var b, out var c);
            // A touch at exactly maxDistance counts, but a later triangle at the same distance
            // does not replace an earlier one: if triangles 3 and 7 are both met at 1.5, 3 stays
            // the winner and gives the normal.
            if (Geometry.SphereTriangle(center, radius, dir, a, b, c, out float at) && at <= best && !(hit && at == best))
            {
                hit = true;
                best = at;
                winner = t;
            }
        }
        if (!hit)
        {
            return (false, maxDistance, Vector3.Zero);
        }
        // The sphere touches something before it moves, so the expected normal is simply the
        // reverse of the cast.
        if (best <= 0f)
        {
            return (true, 0f, -dir);
        }
        collider.GetWorldTriangle(winner, out var p, out var q, out var r);
        // The normal points from the nearest point of the winning triangle to the sphere's centre
        // at the touch. With radius 0 the two can coincide, which is why -dir is passed as the
        // fallback.
        Vector3 moved = center + (dir * best);
        return (true, best, Geometry.SafeNormalize(moved - Geometry.ClosestOnTriangle(moved, p, q, r), -dir));
    }

    /// <summary>The nearest crossing of the ray over every triangle in turn; of equally near ones the first.</summary>
    private static (bool Hit, float Distance, Vector3 Normal) RayEvery(MeshCollider collider, Vector3 origin, Vector3 dir, float maxDistance)
    {
        bool hit = false;
        float best = maxDistance;
        var normal = Vector3.Zero;
        for (int t = 0; t < collider.TriangleCount; t++)
        {
            collider.GetWorldTriangle(t, out var a, out var b, out var c);
            // Same tie rule as in SweepEvery: the end of the ray is included and the
            // lowest-numbered triangle keeps an equal distance.
            if (Geometry.RayTriangle(origin, dir, a, b, c, out float at) && at <= best && !(hit && at == best))
            {
                hit = true;
                best = at;
                var n = Geometry.SafeNormalize(StableMath.Cross(b - a, c - a), -dir);
                // Turned to face the ray whatever the winding. A ray going down onto an upward
                // face has a dot product of -1 and keeps the normal; one coming from below has +1
                // and gets it reversed.
                normal = StableMath.Dot(n, dir) > 0f ? -n : n;
            }
        }
        return (hit, best, normal);
    }

    /// <summary>
    /// Adds to the caller's counters, so that several rounds can be judged together at the end.
    /// </summary>
    private static void AssertCastsMatch(MeshCollider collider, int seed, int count, ref int sweepHits, ref int rayHits)
    {
        foreach (var (origin, dir, length, radius) in Casts(collider, seed, count))
        {
            var expected = SweepEvery(collider, origin, radius, dir, length);
            bool hit = collider.SweepSphere(origin, radius, dir, length, out float distance, out Vector3 normal);
            Assert.True(expected.Hit == hit, $"sphere cast from {origin} along {dir} for {length}, radius {radius}: hit {hit}, every triangle says {expected.Hit}");
            if (hit)
            {
                // Equality without tolerance holds only if the collider picks an equally near
                // triangle and reaches the same bits. Misses are not compared beyond the hit flag.
                Assert.Equal(expected.Distance, distance);
                Assert.Equal(expected.Normal, normal);
                sweepHits++;
            }

            // The ray reuses the origin, direction and length of the sphere cast and leaves the
            // radius out.
            var expectedRay = RayEvery(collider, origin, dir, length);
            bool rayHit = collider.RayCast(origin, dir, length, out float rayDistance, out Vector3 rayNormal);
            Assert.True(expectedRay.Hit == rayHit, $"ray from {origin} along {dir} for {length}: hit {rayHit}, every triangle says {expectedRay.Hit}");
            if (rayHit)
            {
                Assert.Equal(expectedRay.Distance, rayDistance);
                Assert.Equal(expectedRay.Normal, rayNormal);
                rayHits++;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Sphere_and_ray_casts_answer_as_every_triangle_does_built_and_refitted(string kind)
    {
        var fixture = new PhysicsFixture();
        var obj = fixture.Scene.CreateObject(kind);
        // Moved and turned, so that a query which confused local with world space would disagree
        // with the world triangles.
        obj.Transform.Position = new Vector3(0.5f, -0.25f, 1f);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.2f, 1f, 0.1f)), 0.4f);
        var collider = obj.AddComponent<MeshCollider>();
        var mesh = MeshFrom(MeshOf(kind));
        collider.SharedMesh = mesh;
        int sweepHits = 0;
        int rayHits = 0;
        AssertCastsMatch(collider, seed: 1, count: 500, ref sweepHits, ref rayHits);

        // Moved in place and assigned again, as the rope's mesh is between refreshes: the tree is refitted, not built.
        for (int step = 1; step <= 3; step++)
        {
            // Only positions depend on the phase. The vertex count and the indices stay the same,
            // so the copy fits and the mesh's triangles remain valid.
            var (vertices, _) = MeshOf(kind, phase: 0.15f * step);
            vertices.CopyTo(mesh.Vertices, 0);
            mesh.MarkChanged();
            collider.SharedMesh = mesh;
            // A new seed each round gives other casts. Together with the first round that makes
            // 500 + 3 × 200 = 1100.
            AssertCastsMatch(collider, seed: 1 + step, count: 200, ref sweepHits, ref rayHits);
        }

        // Enough of the generated casts hit for the comparison to mean something, and not all of them.
        Assert.InRange(sweepHits, 150, 1050);
        Assert.InRange(rayHits, 20, 1000);
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Overlaps_and_capsule_casts_answer_as_every_triangle_does(string kind)
    {
        var fixture = new PhysicsFixture();
        var collider = fixture.Scene.CreateObject(kind).AddComponent<MeshCollider>();
        collider.SharedMesh = MeshFrom(MeshOf(kind));
        int overlaps = 0;
        foreach (var (origin, dir, length, radius) in Casts(collider, seed: 9, count: 300))
        {
            // Lifts only the radius of 0, to 0.01, so that the capsule has some thickness.
            float r = MathF.Max(radius, 0.01f);
            bool any = false;
            bool anyCapsule = false;
            float deepest = 0f;
            // With a length of 0 both ends coincide and the capsule is a sphere.
            Vector3 b = origin + (dir * length);
            for (int t = 0; t < collider.TriangleCount; t++)
            {
                collider.GetWorldTriangle(t, out var p, out var q, out var s);
                // Touching at exactly r counts as an overlap.
                any |= StableMath.DistanceSquared(Geometry.ClosestOnTriangle(origin, p, q, s), origin) <= r * r;
                // Arguments are evaluated from left to right, so CapsuleShape has filled rotation
                // and centre before they are passed on as the next two.
                anyCapsule |= ConvexQueries.OverlapTriangle(CapsuleShape(origin, b, r, out var rotation, out var centre), rotation, centre, new TriangleSupport(p, q, s));
            }
            Assert.Equal(any, collider.OverlapSphere(origin, r));
            Assert.Equal(anyCapsule, collider.OverlapCapsule(origin, b, r));
            if (anyCapsule)
            {
                for (int t = 0; t < collider.TriangleCount; t++)
                {
                    collider.GetWorldTriangle(t, out var p, out var q, out var s);
                    var shape = new TriangleSupport(p, q, s);
                    var support = CapsuleShape(origin, b, r, out var rotation, out var centre);
                    // Depth is asked only of triangles that overlap, and the deepest one is the
                    // expected answer for the whole mesh.
                    if (ConvexQueries.OverlapTriangle(support, rotation, centre, shape)
                        && ConvexQueries.PenetrationTriangle(support, rotation, centre, shape, out _, out float depth))
                    {
                        deepest = MathF.Max(deepest, depth);
                    }
                }
                // The comparison binds tighter than the equality, so this reads: penetration is
                // reported exactly when deepest is above 0.
                Assert.True(collider.CapsulePenetration(origin, b, r, out _, out float found) == deepest > 0f);
                Assert.Equal(deepest, found);
                overlaps++;
            }
        }
        Assert.InRange(overlaps, 10, 290);
    }

    /// <summary>
    /// Returns the support as a value, so that the call can stand inside an argument list while it
    /// hands out the frame.
    /// </summary>
    private static ConvexSupport CapsuleShape(Vector3 a, Vector3 b, float radius, out Quaternion rotation, out Vector3 centre)
    {
        ConvexQueries.CapsuleFrame(a, b, radius, out var support, out rotation, out centre);
        return support;
    }

    [Fact]
    public void World_casts_report_the_same_collider_point_normal_and_distance_as_every_triangle_of_every_mesh()
    {
        var fixture = new PhysicsFixture();
        var rope = fixture.Scene.CreateObject("rope").AddComponent<MeshCollider>();
        rope.SharedMesh = MeshFrom(MeshOf("rope"));
        var floor = fixture.Scene.CreateObject("floor");
        // At the mean height of the rope's path, so both meshes compete for the same casts.
        floor.Transform.Position = new Vector3(0f, 0.1f, 0f);
        var floorCollider = floor.AddComponent<MeshCollider>();
        floorCollider.SharedMesh = MeshFrom(MeshOf("floor"));
        fixture.Step();
        var world = fixture.World;
        int hits = 0;
        foreach (var (origin, given, length, radius) in Casts(rope, seed: 21, count: 400))
        {
            // The direction as the world makes it unit.
            Vector3 dir = given / StableMath.Length(given);
            // Each mesh's own answer over every triangle; the nearer wins, the one registered first on a tie.
            var first = SweepEvery(rope, origin, radius, dir, length);
            var second = SweepEvery(floorCollider, origin, radius, dir, length);
            // Strictly nearer: at an equal distance the rope keeps the hit. If both miss, the
            // expected answer is the rope's miss.
            bool secondWins = second.Hit && (!first.Hit || second.Distance < first.Distance);
            var expected = secondWins ? second : first;
            bool hit = world.SphereCast(origin, radius, given, length, LayerMask.Everything, out var found);
            Assert.Equal(expected.Hit, hit);
            if (hit)
            {
                Assert.Same(secondWins ? floorCollider : rope, found.Collider);
                Assert.Equal(expected.Distance, found.Distance);
                Assert.Equal(expected.Normal, found.Normal);
                // From the sphere's centre at the touch, one radius back against the normal.
                // Falling from y = 3 with radius 0.5 onto the floor at 0.1, the distance is 2.4,
                // the centre stops at 0.6 and the point lies at 0.1. A cast that starts in contact
                // reports its origin.
                var point = expected.Distance <= 0f ? origin : origin + (dir * expected.Distance) - (expected.Normal * radius);
                Assert.Equal(point, found.Point);
                hits++;
            }
        }
        Assert.InRange(hits, 100, 390);
    }
}
