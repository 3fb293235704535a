/*
 * Sweeps spheres of three sizes along a long tube and checks that the collider reports the same
 * hit and the same distance as a loop over its triangles. Tube makes the mesh and BruteForce the
 * reference answer. Normals are left out, so it does not matter which of several equally near
 * triangles wins.
 */
using System.Numerics;
using Cordon.Engine.Physics;
using Cordon.Engine.Rendering;

namespace Cordon.Engine.Tests.Physics;

public class MeshSweepTests
{
    /// <summary>A rope-like tube: 8 sides around a path winding over the ground and back across itself.</summary>
    private static Mesh Tube(int rings)
    {
        const int Sides = 8;
        var vertices = new Vector3[rings * Sides];
        var triangles = new List<int>();
        for (int i = 0; i < rings; i++)
        {
            float u = i / (float)rings * MathF.Tau * 1.3f;
            // The drift in x comes to about 0.6 over one full turn, so the second lap lies beside
            // the first and not on it.
            var centre = new Vector3(4f * MathF.Cos(u) + (0.002f * i), 0.1f, 3f * MathF.Sin(2f * u));
            for (int j = 0; j < Sides; j++)
            {
                float a = MathF.Tau * j / Sides;
                vertices[(i * Sides) + j] = centre + (new Vector3(0.4f * MathF.Cos(a), MathF.Sin(a), 0.6f * MathF.Cos(a)) * 0.08f);
            }
        }
        // The ends stay open. With 400 rings this gives 399 × 8 × 2 = 6384 triangles.
        for (int i = 0; i < rings - 1; i++)
        {
            for (int j = 0; j < Sides; j++)
            {
                int a = (i * Sides) + j;
                int b = (i * Sides) + ((j + 1) % Sides);
                triangles.AddRange([a, b, a + Sides, b, b + Sides, a + Sides]);
            }
        }
        var mesh = new Mesh("tube");
        mesh.Set(vertices, [.. triangles]);
        return mesh;
    }

    /// <summary>The first touch of the sweep over every triangle, one by one.</summary>
    private static (bool Hit, float Distance) BruteForce(MeshCollider collider, Vector3 center, float radius, Vector3 dir, float maxDistance)
    {
        bool hit = false;
        float best = maxDistance;
        for (int t = 0; t < collider.TriangleCount; t++)
        {
            collider.GetWorldTriangle(t, out var a, out var b, out var c);
            // Starting from maxDistance, a touch at the very end still counts; an equal one found
            // later changes nothing in the result.
            if (Geometry.SphereTriangle(center, radius, dir, a, b, c, out float at) && at <= best)
            {
                hit = true;
                best = at;
            }
        }
        return (hit, hit ? best : maxDistance);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_sphere_cast_against_a_tube_meets_the_first_triangle_every_triangle_would_give(float radius)
    {
        var fixture = new PhysicsFixture();
        var obj = fixture.Scene.CreateObject("rope");
        obj.Transform.Position = new Vector3(1f, 0f, -2f);
        var collider = obj.AddComponent<MeshCollider>();
        collider.SharedMesh = Tube(400);
        fixture.Runtime.Tick(0.02f);
        var random = new Random(31);
        int hits = 0;
        for (int q = 0; q < 400; q++)
        {
            // Spread around the object's position: x from -5 to 7, y from 0.1 to 0.6 and z from
            // -6.5 to 2.5.
            var center = new Vector3(1f + ((random.NextSingle() - 0.5f) * 12f), 0.1f + (random.NextSingle() * 0.5f), -2f + ((random.NextSingle() - 0.5f) * 9f));
            float angle = random.NextSingle() * MathF.Tau;
            // Nearly level, so that the sphere travels along the winding tube and passes many
            // triangles.
            var dir = Vector3.Normalize(new Vector3(MathF.Sin(angle), (random.NextSingle() - 0.5f) * 0.2f, MathF.Cos(angle)));
            float length = 0.5f + (random.NextSingle() * 5f);

            bool hit = collider.SweepSphere(center, radius, dir, length, out float distance, out _);
            var expected = BruteForce(collider, center, radius, dir, length);

            Assert.Equal(expected.Hit, hit);
            if (hit)
            {
                Assert.Equal(expected.Distance, distance);
                hits++;
            }
        }
        // One range for all three radii: of 400 casts at least 40 must hit and at least 5 must
        // miss.
        Assert.InRange(hits, 40, 395);
    }
}
