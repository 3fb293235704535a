using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Physics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Cordon.Bench.Quick;

/// <summary>
/// Physics queries in a level-like scene: 30 boxes and capsules over a 40 × 40 area and a 3,000-triangle rope tube
/// mesh collider on the "Rope" layer. Figures: the median cost of a radius-2 sphere cast of length 4 (every layer),
/// of one mover <c>Move</c> through the scene, the bytes allocated per query, and the cost of rebuilding the mesh.
/// </summary>
public sealed class PhysicsQuick : IQuickMeasure
{
    private const int Probes = 64;

    public string Area => "physics";

    public void Run(MetricSink sink)
    {
        var runtime = new GameRuntime();
        var world = PhysicsWorld.Of(runtime);
        BuildLevel(runtime);
        var mover = runtime.Scene.CreateObject("mover").AddComponent<CharacterMover>();
        runtime.Tick(0.02f);

        var random = new Random(7);
        var origins = new Vector3[Probes];
        var directions = new Vector3[Probes];
        for (int i = 0; i < Probes; i++)
        {
            origins[i] = new Vector3(random.NextSingle() * 40f - 20f, 1f, random.NextSingle() * 40f - 20f);
            float angle = random.NextSingle() * MathF.Tau;
            directions[i] = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
        }

        int next = 0;
        int hits = 0;
        void Cast()
        {
            int i = next++ & (Probes - 1);
            if (world.SphereCast(origins[i], 2f, directions[i], 4f, LayerMask.Everything, out _))
            {
                hits++;
            }
        }

        // One walking step of 8 units per second at 50 frames per second, from a spot the mover is put back to.
        void MoveOnce()
        {
            int i = next++ & (Probes - 1);
            mover.Transform.Position = origins[i];
            mover.Move(directions[i] * 0.16f);
        }

        for (int i = 0; i < 2000; i++)
        {
            Cast();
            MoveOnce();
        }
        sink.Report("physics.spherecast_ns", Measure.MedianNanoseconds(Cast, 31, 2000), "ns");
        sink.Report("physics.mover_move_ns", Measure.MedianNanoseconds(MoveOnce, 31, 500), "ns");
        const int queries = 10_000;
        long bytes = Measure.AllocatedBytes(() =>
        {
            for (int i = 0; i < queries; i++)
            {
                Cast();
            }
        });
        sink.Report("physics.alloc_bytes_per_query", (double)bytes / queries, "bytes");
        sink.Report("physics.mesh_rebuild_us", MeshRebuildMicroseconds(runtime), "us");
        GC.KeepAlive(hits);
    }

    private static void BuildLevel(GameRuntime runtime)
    {
        var scene = runtime.Scene;
        var random = new Random(11);
        for (int i = 0; i < 30; i++)
        {
            var obj = scene.CreateObject($"prop {i}");
            obj.Transform.Position = new Vector3(random.NextSingle() * 40f - 20f, 1f, random.NextSingle() * 40f - 20f);
            obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau);
            if (i % 2 == 0)
            {
                obj.AddComponent<BoxCollider>().Size = new Vector3(1f + random.NextSingle() * 3f, 2f, 1f + random.NextSingle() * 3f);
            }
            else
            {
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.3f + random.NextSingle() * 0.5f;
                capsule.Height = 2f;
            }
        }
        var rope = scene.CreateObject("rope");
        rope.Layer = runtime.Layers.Require("Rope");
        rope.AddComponent<MeshCollider>().SharedMesh = RopeTube(188, 8);
    }

    /// <summary>Median cost of assigning the 3,000-triangle rope mesh again (copy, world transform, triangle tree), microseconds.</summary>
    private static double MeshRebuildMicroseconds(GameRuntime runtime)
    {
        var collider = runtime.Scene.FindObject("rope")!.GetComponent<MeshCollider>()!;
        var mesh = collider.SharedMesh!;
        void Rebuild() => collider.SharedMesh = mesh;
        for (int i = 0; i < 20; i++)
        {
            Rebuild();
        }
        return Measure.MedianNanoseconds(Rebuild, 21, 20) / 1000.0;
    }

    /// <summary>A tube of <paramref name="segments"/> segments and <paramref name="sides"/> sides winding across the level (16 triangles a segment at 8 sides).</summary>
    private static Mesh RopeTube(int segments, int sides)
    {
        var vertices = new Vector3[(segments + 1) * sides];
        var triangles = new int[segments * sides * 6];
        for (int s = 0; s <= segments; s++)
        {
            float u = s / (float)segments;
            var center = new Vector3(-18f + 36f * u, 0.5f, 10f * MathF.Sin(u * MathF.Tau));
            for (int k = 0; k < sides; k++)
            {
                float a = k * MathF.Tau / sides;
                vertices[s * sides + k] = center + new Vector3(0f, MathF.Cos(a), MathF.Sin(a)) * 0.1f;
            }
        }
        int t = 0;
        for (int s = 0; s < segments; s++)
        {
            for (int k = 0; k < sides; k++)
            {
                int a = s * sides + k;
                int b = s * sides + (k + 1) % sides;
                int c = a + sides;
                int d = b + sides;
                triangles[t++] = a;
                triangles[t++] = c;
                triangles[t++] = b;
                triangles[t++] = b;
                triangles[t++] = c;
                triangles[t++] = d;
            }
        }
        var mesh = new Mesh("rope");
        mesh.Set(vertices, triangles);
        return mesh;
    }
}
