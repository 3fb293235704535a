using _Project.Scripts;
using _Project.Scripts.Character.CameraMan;
using _Project.Scripts.Levels;
using _Project.Scripts.Rope;
using Cordon.Engine.Core;
using Cordon.Engine.Physics;
using Cordon.Engine.Preferences;
using Cordon.Engine.Rope;
using Cordon.Engine.SceneGraph;

namespace Cordon.Bench.Quick;

/// <summary>
/// The rope's collision mesh in level 10, frozen at frame 450 of its solution (a long rope with every camera man
/// out): the refresh from the rope's render mesh as its length routine does it (assigning the mesh again: copy, world
/// transform and tree refit; median), the same after the rope lengthened or shortened by a segment and with a full
/// rebuild of the tree, and the camera men's forward probes against it (a radius-2 sphere cast of 4 units on the
/// "Rope" layer from each one's ray origin; the cost of all of them together, median). Also the tube itself: both of
/// the rope's tube meshes (the shape the refresh reads, and the tube as drawn) worked out and written afresh from that
/// rope, median.
/// </summary>
public sealed class TubeQuick : IQuickMeasure
{
    private const float FrameTime = 0.02f;
    private const int FrozenFrame = 450;
    private const int Level = 10;

    // The camera men's probe: a sphere of this radius swept this far.
    private const float ProbeRadius = 2f;
    private const float ProbeLength = 4f;

    public string Area => "physics";

    public void Run(MetricSink sink)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Preferences = new MemoryPreferences(), Seed = 3 });
        GameContent.Install(runtime);
        var files = BuildListFile.Load(GameContent.DefaultContentFolder);
        var solution = Solution.Load(Path.Combine(GameContent.DefaultContentFolder, "levels", "solutions", Path.GetFileName(files[Level - 1])));
        runtime.LoadScene(Level);
        runtime.Tick(FrameTime);
        var player = new SolutionPlayer(solution);
        for (int frame = 0; frame < FrozenFrame; frame++)
        {
            player.BeforeTick(runtime, FrameTime);
            runtime.Tick(FrameTime);
        }
        var handler = runtime.Scene.FindFirst<RopeHandler>()!;
        var collider = handler.RopeCollider ?? throw new InvalidOperationException("the rope has no collision mesh");
        var mesh = collider.SharedMesh ?? throw new InvalidOperationException("the rope's collision mesh has no mesh");
        sink.Report("physics.mesh_tube_triangles", collider.TriangleCount, "count");

        var renderer = handler.Rope?.GetComponent<RopeRenderer>() ?? throw new InvalidOperationException("the rope has no tube");
        double write = Measure.MedianNanoseconds(renderer.UpdateMesh, samples: 101, callsPerSample: 10) / 1000.0;
        sink.Report("physics.mesh_tube_write_us", write, "us");

        double refit = Measure.MedianNanoseconds(() => collider.SharedMesh = mesh, samples: 301, callsPerSample: 1) / 1000.0;
        sink.Report("physics.mesh_refit_us", refit, "us");
        // The refresh after the rope lengthened or shortened by a segment (a new triangle count: the tree's hierarchy
        // is laid out again over the order it kept), and a full build (another mesh of the same shape assigned).
        int vertices = mesh.VertexCount;
        int indices = mesh.IndexCount;
        // A segment of the tube: two triangles per side.
        int segmentIndices = 6 * renderer.Sides;
        bool shorter = false;
        double lengthen = Measure.MedianNanoseconds(() =>
        {
            shorter = !shorter;
            mesh.Reserve(vertices, shorter ? indices - segmentIndices : indices);
            collider.SharedMesh = mesh;
        }, samples: 301, callsPerSample: 1) / 1000.0;
        mesh.Reserve(vertices, indices);
        sink.Report("physics.mesh_tube_lengthen_us", lengthen, "us");
        var copy = new Cordon.Engine.Rendering.Mesh("rope copy");
        copy.Set(mesh.Vertices.AsSpan(0, vertices), mesh.Triangles.AsSpan(0, indices));
        bool other = false;
        double build = Measure.MedianNanoseconds(() =>
        {
            other = !other;
            collider.SharedMesh = other ? copy : mesh;
        }, samples: 101, callsPerSample: 1) / 1000.0;
        sink.Report("physics.mesh_tube_build_us", build, "us");
        collider.SharedMesh = mesh;
        for (int i = 0; i < 100; i++) { collider.SharedMesh = mesh; }

        var world = PhysicsWorld.Of(runtime);
        var mask = LayerMask.Of(runtime.Layers.NameToLayer("Rope"));
        var probes = new List<(System.Numerics.Vector3 Origin, System.Numerics.Vector3 Forward)>();
        foreach (var man in runtime.Scene.FindAll<CameraMan>())
        {
            var state = man.StateMachine?.ActiveState;
            if (state?.RayOrigin is { IsAlive: true } origin)
            {
                probes.Add((origin.Transform.Position, state.Transform.Forward));
            }
        }
        int hits = 0;
        double casts = Measure.MedianNanoseconds(() =>
        {
            foreach (var (origin, forward) in probes)
            {
                if (world.SphereCast(origin, ProbeRadius, forward, ProbeLength, mask, out _))
                {
                    hits++;
                }
            }
        }, samples: 51, callsPerSample: 20) / 1000.0;
        sink.Report("physics.mesh_spherecast_us", casts, "us");
        sink.Report("physics.mesh_spherecast_probes", probes.Count, "count");
        GC.KeepAlive(hits);
    }
}

