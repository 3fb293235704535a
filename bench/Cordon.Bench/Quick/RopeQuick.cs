/*
 * Measures the rope solver's frame time, segment stretch, allocation, crossings of thin posts and
 * cost per register width, and sets a Jitter2 ball-socket chain beside it for frame time and
 * stretch. Run calls one method per figure or pair of figures, and each run builds a fresh scene,
 * so no state carries over. BuildOurs and BuildChain take their obstacles from the same helpers,
 * and LoopPath and Zigzag give the head's position as a pure function of time, so both solvers
 * follow the same course. The rope's head is placed through its transform before a tick, while the
 * chain's head gets a velocity before a step.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Physics;
using Cordon.Engine.Rendering;
using Cordon.Engine.Rope;
using Cordon.Engine.SceneGraph;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Cordon.Bench.Quick;

/// <summary>
/// The rope solver against a Jitter2 chain of the same rope in the same scene: 200 particles at 0.1 spacing,
/// 20 substeps per 0.02 s step, among 20 registered boxes and capsules and one mesh, on the ground.
/// </summary>
public sealed class RopeQuick : IQuickMeasure
{
    private const int Particles = 200;
    /// <summary>
    /// Also fixes the rope's length: BuildOurs makes it (200 − 1) × 0.1 = 19.9 units even when a
    /// run asks for sparser particles.
    /// </summary>
    private const float Spacing = 0.1f;
    private const float Dt = 0.02f;
    private const int Substeps = 20;
    private const float Radius = 0.05f;

    public string Area => "rope";

    public void Run(MetricSink sink)
    {
        double ours = OurFrameMicroseconds();
        double theirs = JitterFrameMicroseconds();
        sink.Report("rope.frame_us", ours, "us");
        sink.Report("rope.jitter2_chain_frame_us", theirs, "us");
        // Below 1 the rope solver's median frame is the cheaper of the two.
        sink.Report("rope.ratio_vs_jitter2", ours / theirs, "ratio");
        var (strain, strainLater) = OurMaxStrain();
        var (jitterStrain, jitterStrainLater) = JitterMaxStrain();
        sink.Report("rope.max_segment_strain", strain, "ratio");
        sink.Report("rope.jitter2_max_segment_strain", jitterStrain, "ratio");
        sink.Report("rope.max_segment_strain_after_start", strainLater, "ratio");
        sink.Report("rope.jitter2_max_segment_strain_after_start", jitterStrainLater, "ratio");
        var (ropeBytes, frameBytes) = AllocatedPerFrame();
        sink.Report("rope.alloc_bytes_per_frame", ropeBytes, "bytes");
        sink.Report("rope.alloc_bytes_per_frame_whole_tick", frameBytes, "bytes");
        sink.Report("rope.crossing_events", CrossingEvents(), "count");
        sink.Report("rope.substep_ns_per_particle", SubstepNanosecondsPerParticle(LaneWidths.Widest), "ns");
        // Which suffixed names appear depends on the widths in LaneWidths.Supported, while the
        // unsuffixed metric above is reported on each run.
        foreach (var width in LaneWidths.Supported)
        {
            sink.Report($"rope.substep_ns_per_particle_{WidthName(width)}", SubstepNanosecondsPerParticle(width), "ns");
        }

        // The head at full stick: the same two runs at 30 and 50 units per second with sparser particles.
        foreach (float speed in (ReadOnlySpan<float>)[30f, 50f])
        {
            foreach (float spacing in (ReadOnlySpan<float>)[0.25f, 0.5f])
            {
                // The invariant culture keeps the metric names equal on every machine: 30 and 0.25
                // give "v30_sp0.25", never a decimal comma.
                string suffix = string.Create(CultureInfo.InvariantCulture, $"v{speed:0}_sp{spacing:0.00}");
                var (dragged, _) = OurMaxStrain(speed, spacing);
                var (crossings, pinnedStrain) = CrossingRun(speed, spacing);
                sink.Report($"rope.max_segment_strain_{suffix}", dragged, "ratio");
                sink.Report($"rope.crossing_events_{suffix}", crossings, "count");
                sink.Report($"rope.pinned_max_segment_strain_{suffix}", pinnedStrain, "ratio");
            }
        }
    }

    // Scene: 10 boxes and 10 capsules on a 5 × 4 grid over x 3..19, z −6..6, and a mesh block at (10, 0, 9).
    private static IEnumerable<(bool Box, Vector3 Center)> Obstacles()
    {
        // The counter runs on across columns, but a column has four places, so the shape depends
        // on j alone: boxes stand at z = −6 and 2, capsules at z = −2 and 6.
        int n = 0;
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                yield return (n++ % 2 == 0, new Vector3(3f + (i * 4f), 1f, -6f + (j * 4f)));
            }
        }
    }

    private static readonly Vector3 MeshCenter = new(10f, 0.5f, 9f);

    /// <summary>The scripted head: a wave through the obstacle field, out along x from 4 to 14 and back, 20 s a round.</summary>
    private static Vector3 LoopPath(float time)
    {
        // The phase goes from 0 to 1 in 20 s and is folded at one half, so x rises and falls
        // without a jump: 5 s gives x = 9, 10 s gives 14 and 15 s gives 9 again. Since z depends
        // on x only, the way back retraces the way out.
        float phase = (time % 20f) / 20f;
        float x = 4f + (10f * (phase < 0.5f ? phase * 2f : 2f - (phase * 2f)));
        return new Vector3(x, Radius, 4f * MathF.Sin(x * 0.8f));
    }

    /// <summary>A zigzag on open ground at <paramref name="speed"/> units per second: legs of 8 units alternating ±45°.</summary>
    private static Vector3 Zigzag(float time, float speed = 10f)
    {
        float distance = time * speed;
        float leg = 8f;
        // Example at 10 units per second after 1 s: the distance is 10, so index = 1 and along =
        // 2. That gives x = 40 + 5.66 + 1.41 = 47.07 and, on an odd leg, z = 5.66 − 1.41 = 4.24.
        // Even legs climb from z = 0 and odd legs descend to it, so the path has no gap at the
        // corners.
        int index = (int)(distance / leg);
        float along = distance - (index * leg);
        float x = (index * leg * 0.7071f) + (along * 0.7071f);
        float zLeg = leg * 0.7071f;
        float z = index % 2 == 0 ? along * 0.7071f : zLeg - (along * 0.7071f);
        return new Vector3(40f + x, Radius, z);
    }

    private sealed class OurScene
    {
        public GameRuntime Runtime = null!;
        public RopeSolver Solver = null!;
        public RopeActor Rope = null!;
        public RopeCursor Cursor = null!;
        public Transform Head = null!;
        /// <summary>
        /// Sum of the contact counts over all reports since the scene was built, warm-up included;
        /// OurFrameMicroseconds uses it to prove that the run touched something.
        /// </summary>
        public int Contacts;
    }

    /// <summary>
    /// Builds a runtime with one solver, optional obstacles and one rope whose end follows the Head
    /// transform. Callers steer the rope by moving Head before each tick. Without a pinned root the
    /// start attachment is null and that end is free.
    /// </summary>
    private static OurScene BuildOurs(Vector3 root, Vector3 head, bool rootPinned, bool obstacles, bool render = false, float spacing = Spacing)
    {
        var scene = new OurScene { Runtime = new GameRuntime() };
        var s = scene.Runtime.Scene;
        var solverObject = s.CreateObject("Solver");
        scene.Solver = solverObject.AddComponent(new RopeSolver { Substeps = Substeps });
        scene.Solver.ContactsReported += (_, contacts) => scene.Contacts += contacts.Count;
        if (obstacles)
        {
            foreach (var (box, center) in Obstacles())
            {
                var o = s.CreateObject(box ? "Box" : "Capsule");
                o.Transform.Position = center;
                if (box)
                {
                    o.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 1f) });
                }
                else
                {
                    o.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 2f });
                }
                // Each collider that the rope should meet also gets a RopeCollider; the posts in
                // CrossingRun are set up in the same way.
                o.AddComponent<RopeCollider>();
            }
            var meshObject = s.CreateObject("Mesh");
            meshObject.Transform.Position = MeshCenter;
            // The cube is 2 units high, so the scale makes it a 2 × 1 × 2 block, and with its
            // centre at y = 0.5 it rests on y = 0. BuildChain repeats this scale by hand, so
            // change both together.
            meshObject.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
            var mesh = new Mesh("Block");
            CubeGeometry(out var vertices, out var triangles);
            mesh.Set(vertices, triangles);
            meshObject.AddComponent(new MeshCollider { SharedMesh = mesh });
            meshObject.AddComponent<RopeCollider>();
        }
        var rootObject = s.CreateObject("Root");
        rootObject.Transform.Position = root;
        var headObject = s.CreateObject("Head");
        headObject.Transform.Position = head;
        scene.Head = headObject.Transform;
        // The rope object is created as a child of the solver object, as in RopeStepNanoseconds.
        var ropeObject = s.CreateObject("Rope", solverObject);
        ropeObject.Transform.Position = root;
        ropeObject.AddComponent<RopeCursor>();
        scene.Rope = ropeObject.AddComponent(new RopeActor
        {
            PoolSize = Particles,
            Spacing = spacing,
            Radius = Radius,
            InitialLength = (Particles - 1) * Spacing,
            StartAttachment = rootPinned ? rootObject.Transform : null,
            EndAttachment = headObject.Transform,
        });
        scene.Cursor = ropeObject.GetComponent<RopeCursor>()!;
        if (render)
        {
            ropeObject.AddComponent<RopeRenderer>();
        }
        return scene;
    }

    private static double OurFrameMicroseconds()
    {
        var scene = BuildOurs(new Vector3(2f, Radius, 0f), LoopPath(0f), rootPinned: true, obstacles: true);
        var samples = new double[600];
        // A long warm-up lets the JIT finish optimising the step before it is timed.
        const int WarmUp = 600;
        // Negative frames are the warm-up and are run but not stored. Time counts on from the
        // warm-up's start, so the head does not jump at f = 0: the 600 stored frames cover 12 s to
        // 23.98 s of the path.
        for (int f = -WarmUp; f < samples.Length; f++)
        {
            float time = (f + WarmUp) * Dt;
            scene.Head.Position = LoopPath(time);
            long start = Stopwatch.GetTimestamp();
            scene.Runtime.Tick(Dt);
            long end = Stopwatch.GetTimestamp();
            if (f >= 0)
            {
                samples[f] = (end - start) * 1e6 / Stopwatch.Frequency;
            }
        }
        // A run without contacts would time an easier problem than the one named in the metric, so
        // it fails instead of reporting a flattering figure.
        if (scene.Contacts == 0)
        {
            throw new InvalidOperationException("the standard scenario reported no contacts: the path misses the obstacles");
        }
        return Measure.Median(samples);
    }

    /// <summary>
    /// Largest segment strain over the 10 s zigzag drag (a rope of 19.9 units, root end free), and over the run after
    /// its first half second (the start from rest).
    /// </summary>
    private static (double All, double AfterStart) OurMaxStrain(float speed = 10f, float spacing = Spacing)
    {
        // The root starts 19.9 units behind the head along x, so the rope begins straight and at
        // its full length, with no slack to hide stretch.
        var scene = BuildOurs(Zigzag(0f) - new Vector3((Particles - 1) * Spacing, 0f, 0f), Zigzag(0f), rootPinned: false, obstacles: false, spacing: spacing);
        float max = 0f;
        float later = 0f;
        for (int f = 0; f < 500; f++)
        {
            scene.Head.Position = Zigzag((f + 1) * Dt, speed);
            scene.Runtime.Tick(Dt);
            var rope = scene.Rope;
            for (int k = 0; k < rope.ParticleCount - 1; k++)
            {
                float rest = rope.GetRestDistance(k);
                // Strain is the stretch relative to the rest distance: 0.103 against a rest of 0.1
                // gives 0.03. Both maxima start at 0, so compressed segments, whose strain is
                // negative, never show.
                float strain = (Vector3.Distance(rope.GetPosition(k), rope.GetPosition(k + 1)) - rest) / rest;
                max = MathF.Max(max, strain);
                // Frame 25 is the first after 25 × 0.02 = 0.5 s, so the jerk of the start counts
                // in max only.
                later = f >= 25 ? MathF.Max(later, strain) : later;
            }
        }
        return (max, later);
    }

    /// <summary>Reads the thread's allocation counter just before the rope phase; <see cref="ClosingBracket"/> reads it after.</summary>
    private sealed class AllocationBracket(GameRuntime runtime) : RuntimeSystem(runtime)
    {
        public override FramePhase Phases => FramePhase.Rope;

        /// <summary>
        /// The lowest possible order puts this reading ahead of the phase's other systems, and the
        /// highest order in ClosingBracket puts the other reading behind them; the difference is
        /// what they allocated in between.
        /// </summary>
        public override int Order => int.MinValue;

        public long Start { get; private set; }

        protected internal override void Run(FramePhase phase) => Start = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// Returns two averages per frame: the rope's own bytes, gathered in ropeBytes from the cursor
    /// change, the mesh update and the rope phase, and the bytes of the whole frame.
    /// </summary>
    private static (double Rope, double Frame) AllocatedPerFrame()
    {
        var scene = BuildOurs(new Vector3(2f, Radius, 0f), LoopPath(0f), rootPinned: true, obstacles: true, render: true);
        var renderer = scene.Rope.GetComponent<RopeRenderer>()!;
        // A one-element array serves as a shared cell: the local function Frame and the
        // ClosingBracket both add to it.
        var ropeBytes = new long[1];
        var open = scene.Runtime.GetSystem(r => new AllocationBracket(r));
        var close = scene.Runtime.GetSystem(r => new ClosingBracket(r, open, ropeBytes));
        const int Frames = 10_000;
        bool counting = false;
        void Frame(int f)
        {
            scene.Head.Position = LoopPath(f * Dt);
            // Reel in to half, pay out to full, over and over; one tear near the end.
            float phase = (f % 1000) / 1000f;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The length falls from 19.9 to 9.9 over 500 frames and climbs back over the next 500:
            // f = 250 and f = 750 both give 14.9. This call and the mesh update run outside the
            // rope phase, so they are bracketed here, and the tick below is left to the two
            // bracket systems to avoid counting it twice.
            scene.Cursor.ChangeLength(phase < 0.5f ? 19.9f - (phase * 20f) : 9.9f + ((phase - 0.5f) * 20f));
            renderer.UpdateMesh();
            if (counting)
            {
                ropeBytes[0] += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // Tearing is on for the tick of frame 9,500 only, since frame 9,501 turns it off
            // before its own tick. The warm-up stops at frame 999 and so cannot tear the rope.
            if (f == Frames - 500)
            {
                scene.Rope.TearingEnabled = true;
                scene.Rope.TearResistance = 0f;
            }
            if (f == Frames - 499)
            {
                scene.Rope.TearingEnabled = false;
            }
            scene.Runtime.Tick(Dt);
        }
        // The warm-up lasts 1,000 frames, or 20 s, which is one full round of both the head's path
        // and the length change. Counting can therefore start again at f = 0 without a jump in
        // either.
        for (int f = 0; f < 1000; f++)
        {
            Frame(f);
        }
        ropeBytes[0] = 0;
        counting = true;
        // Both flags must be set: the local one opens the bracket in Frame, this one the bracket
        // around the rope phase.
        close.Counting = true;
        long bytes = Measure.AllocatedBytes(() =>
        {
            for (int f = 0; f < Frames; f++)
            {
                Frame(f);
            }
        });
        // Tearing is part of what the figure has to cover, so a run in which the rope stayed whole
        // is rejected.
        if (scene.Rope.TearCount < 1)
        {
            throw new InvalidOperationException("the allocation run should have torn the rope");
        }
        return (ropeBytes[0] / (double)Frames, bytes / (double)Frames);
    }

    /// <summary>The closing half of <see cref="AllocationBracket"/> (a second type, since a runtime keeps one system per type).</summary>
    private sealed class ClosingBracket(GameRuntime runtime, AllocationBracket open, long[] total) : RuntimeSystem(runtime)
    {
        public override FramePhase Phases => FramePhase.Rope;

        public override int Order => int.MaxValue;

        public bool Counting { get; set; }

        protected internal override void Run(FramePhase phase)
        {
            if (Counting)
            {
                total[0] += GC.GetAllocatedBytesForCurrentThread() - open.Start;
            }
        }
    }

    /// <summary>
    /// The enum's value is taken as a number of 32-bit lanes, so a value of 8 is named "256bit";
    /// the scalar case gets a word instead.
    /// </summary>
    private static string WidthName(LaneWidth width) => width == LaneWidth.Scalar ? "scalar" : $"{(int)width * 32}bit";

    /// <summary>
    /// A substep of a 480-particle rope held at both ends, sagging on open ground (no collider near it), per particle:
    /// integration, the distance pass, the ground and the velocities at the given register width. The step's own work
    /// (gathering colliders, loading the particles) drops out: the figure is the difference between frames of 16 and
    /// of 8 substeps, over 8 substeps.
    /// </summary>
    private static double SubstepNanosecondsPerParticle(LaneWidth width)
    {
        var (few, particles) = RopeStepNanoseconds(width, 8);
        var (many, _) = RopeStepNanoseconds(width, 16);
        // With 480 particles, frames of 100,000 ns and 176,800 ns would give 76,800 / (8 × 480) =
        // 20 ns. The 8.0 is the gap between the two substep counts above and has to change with
        // them.
        return (many - few) / (8.0 * particles);
    }

    private static (double Nanoseconds, int Particles) RopeStepNanoseconds(LaneWidth width, int substeps)
    {
        const int Pool = 480;
        // The ends are 40 apart and the rope is 479 × 0.1 = 47.9 long, so it hangs slack between
        // them.
        const float Gap = 40f;
        var runtime = new GameRuntime();
        var s = runtime.Scene;
        var solverObject = s.CreateObject("Solver");
        solverObject.AddComponent(new RopeSolver { Substeps = substeps, LaneWidth = width });
        var rootObject = s.CreateObject("Root");
        rootObject.Transform.Position = new Vector3(0f, 1f, 0f);
        var headObject = s.CreateObject("Head");
        headObject.Transform.Position = new Vector3(Gap, 1f, 0f);
        var ropeObject = s.CreateObject("Rope", solverObject);
        var rope = ropeObject.AddComponent(new RopeActor
        {
            PoolSize = Pool,
            Spacing = 0.1f,
            Radius = Radius,
            InitialLength = (Pool - 1) * 0.1f,
            StartAttachment = rootObject.Transform,
            EndAttachment = headObject.Transform,
        });
        int frame = 0;
        double nanoseconds = Measure.MedianNanoseconds(() =>
        {
            // The frame counter lives outside the timed call, so the head's sway continues
            // smoothly from one sample to the next and the ends keep moving throughout.
            headObject.Transform.Position = new Vector3(Gap, 1f, MathF.Sin(frame++ * 0.05f));
            runtime.Tick(Dt);
        }, samples: 21, callsPerSample: 50);
        return (nanoseconds, rope.ParticleCount);
    }

    private static double CrossingEvents() => CrossingRun(10f, Spacing).Crossings;

    /// <summary>
    /// The crossing scenario of the tests (root pinned behind a row of thin posts, the head running between two of them
    /// and on along a zigzag beyond, paying out while taut), longer and with one 100 ms hitch: crossing events, and
    /// the largest segment strain after any step.
    /// </summary>
    private static (double Crossings, double MaxStrain) CrossingRun(float speed, float spacing)
    {
        var scene = BuildOurs(new Vector3(0f, Radius, -1f), new Vector3(0.5f, Radius, -0.5f), rootPinned: true, obstacles: false, spacing: spacing);
        float maxStrain = 0f;
        // Subscribed to the solver, not read after the tick, so that a step whose stretch has
        // eased by the end of the frame is still seen.
        scene.Solver.StepEnded += _ => maxStrain = MathF.Max(maxStrain, MaxSegmentStrain(scene.Rope));
        // BuildOurs made the rope 19.9 long, but root and head are only √(0.5² + 0.5²) ≈ 0.707
        // apart here, so it is shortened to nearly that before the first tick.
        scene.Cursor.ChangeLength(0.7f);
        for (int i = 0; i < 5; i++)
        {
            var post = scene.Runtime.Scene.CreateObject($"Post {i}");
            post.Transform.Position = new Vector3(-2f + i, 1f, 1f);
            post.AddComponent(new CapsuleCollider { Radius = 0.03f, Height = 2f });
            post.AddComponent<RopeCollider>();
        }
        using var monitor = new RopeCrossingMonitor(scene.Solver);
        // The first target takes the head through the gap between the posts at x = 0 and x = 1.
        // All targets have z of 3 or more, so the head then stays beyond the row at z = 1,
        // dragging the rope sideways against the posts.
        Vector3[] path = [new(0.5f, Radius, 4f), new(-3f, Radius, 6f), new(3f, Radius, 6f), new(-3f, Radius, 3f), new(3f, Radius, 3f), new(-3f, Radius, 4.5f), new(3f, Radius, 4.5f)];
        int leg = 0;
        for (int f = 0; f < 1500; f++)
        {
            // Frame 300 is the hitch. The head's move scales with it, so at 10 units per second it
            // goes up to 1 unit in that frame instead of 0.2.
            float dt = f == 300 ? 0.1f : Dt;
            var head = scene.Head.Position;
            var to = path[leg % path.Length];
            var step = to - head;
            float move = speed * dt;
            // A target within reach is hit exactly and the rest of the move is dropped. This
            // branch also catches a step of length zero, which Normalize could not turn into a
            // direction.
            if (step.Length() <= move)
            {
                leg++;
                scene.Head.Position = to;
            }
            else
            {
                scene.Head.Position = head + (Vector3.Normalize(step) * move);
            }
            // Here strain is current length over rest length, so 1 means unstretched, unlike the
            // segment strains elsewhere. The lower bound on the divisor prevents a division by
            // zero.
            float strain = scene.Rope.CalculateLength() / MathF.Max(scene.Rope.RestLength, 1e-3f);
            if (strain > 1.02f)
            {
                // Pays out slightly more than the head moves: at 10 units per second and a strain
                // of 1.05, 0.02 × 10 × 1.05 = 0.21 against a move of 0.2. Below 0.9 the slack is
                // reeled in at 3 units per second, and between the limits the length stays as it
                // is, which keeps the two rules from alternating.
                scene.Cursor.ChangeLength(scene.Rope.RestLength + (dt * speed * strain));
            }
            else if (strain < 0.9f)
            {
                scene.Cursor.ChangeLength(scene.Rope.RestLength - (dt * 3f));
            }
            scene.Runtime.Tick(dt);
        }
        return (monitor.CrossingEvents, maxStrain);
    }

    private static float MaxSegmentStrain(RopeActor rope)
    {
        float max = 0f;
        // There is one segment fewer than there are particles. Torn segments are passed over as
        // well, since the distance across a tear is not stretch.
        for (int k = 0; k < rope.ParticleCount - 1; k++)
        {
            float rest = rope.GetRestDistance(k);
            // The cursor's short segment has next to no rest distance; its strain says nothing about the rope.
            if (rope.IsSegmentIntact(k) && rest >= rope.Spacing * 0.5f)
            {
                max = MathF.Max(max, (Vector3.Distance(rope.GetPosition(k), rope.GetPosition(k + 1)) - rest) / rest);
            }
        }
        return max;
    }

    private sealed class Chain
    {
        public World World = null!;
        public RigidBody[] Bodies = null!;
        public RigidBody Head = null!;
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    private static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);

    private static Chain BuildChain(Vector3 root, Vector3 head, bool rootPinned, bool obstacles)
    {
        var world = new World { SubstepCount = Substeps };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200f, 1f, 200f));
        // The box is 1 thick and centred at y = −0.5, so its top face lies at y = 0.
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        if (obstacles)
        {
            foreach (var (box, center) in Obstacles())
            {
                var body = world.CreateRigidBody();
                // Jitter2 takes the length of a capsule's cylinder without its caps: 1.4 + 2 × 0.3
                // = 2, the same overall height as the CapsuleCollider in BuildOurs.
                body.AddShape(box ? new BoxShape(1f, 2f, 1f) : new CapsuleShape(0.3f, 1.4f));
                body.Position = J(center);
                body.MotionType = MotionType.Static;
            }
            CubeGeometry(out var vertices, out var triangles);
            var jTriangles = new List<JTriangle>();
            for (int i = 0; i < triangles.Length; i += 3)
            {
                var scale = new Vector3(1f, 0.5f, 1f);
                // Scale and position are baked into the triangles, because the mesh body itself
                // stays at the origin.
                jTriangles.Add(new JTriangle(J((vertices[triangles[i]] * scale) + MeshCenter), J((vertices[triangles[i + 1]] * scale) + MeshCenter), J((vertices[triangles[i + 2]] * scale) + MeshCenter)));
            }
            var meshBody = world.CreateRigidBody();
            // Flat triangles have no volume to derive a mass from, so the body's mass and inertia
            // are left as they are.
            meshBody.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(jTriangles)), MassInertiaUpdateMode.Preserve);
            meshBody.MotionType = MotionType.Static;
        }
        var bodies = new RigidBody[Particles];
        for (int i = 0; i < Particles; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new SphereShape(Radius * 0.9f));
            // Spreads the bodies evenly, with body 0 exactly on the root and body 199 exactly on
            // the head.
            body.Position = J(Vector3.Lerp(root, head, i / (float)(Particles - 1)));
            body.Friction = 0.5f;
            bodies[i] = body;
            if (i > 0)
            {
                var joint = world.CreateConstraint<BallSocket>(bodies[i - 1], body);
                // The joint is anchored midway between the two centres, so both bodies must
                // already be at their starting positions when it is initialised.
                joint.Initialize(J((V(bodies[i - 1].Position) + V(body.Position)) * 0.5f));
            }
        }
        if (rootPinned)
        {
            bodies[0].MotionType = MotionType.Static;
        }
        // A kinematic body moves by its velocity alone and is not pulled back by the chain, which
        // matches a rope end attached to a scripted transform.
        bodies[^1].MotionType = MotionType.Kinematic;
        return new Chain { World = world, Bodies = bodies, Head = bodies[^1] };
    }

    private static void DriveChainHead(Chain chain, Vector3 target)
    {
        // Picks the velocity that covers the remaining distance in one step of Dt: 0.2 units in
        // 0.02 s is 10 units per second. It must be set again before each World.Step, and holds
        // only for steps of that length.
        chain.Head.Velocity = J((target - V(chain.Head.Position)) / Dt);
    }

    private static double JitterFrameMicroseconds()
    {
        var chain = BuildChain(new Vector3(2f, Radius, 0f), LoopPath(0f), rootPinned: true, obstacles: true);
        var samples = new double[200];
        const int WarmUp = 100;
        for (int f = -WarmUp; f < samples.Length; f++)
        {
            // The target is one step ahead of the frame's start, because the head reaches it
            // during the step that follows.
            DriveChainHead(chain, LoopPath((f + WarmUp + 1) * Dt));
            long start = Stopwatch.GetTimestamp();
            // The second argument turns multithreading off, so the chain is timed on a single
            // thread.
            chain.World.Step(Dt, false);
            long end = Stopwatch.GetTimestamp();
            if (f >= 0)
            {
                samples[f] = (end - start) * 1e6 / Stopwatch.Frequency;
            }
        }
        return Measure.Median(samples);
    }

    private static (double All, double AfterStart) JitterMaxStrain()
    {
        var start = Zigzag(0f);
        var chain = BuildChain(start - new Vector3((Particles - 1) * Spacing, 0f, 0f), start, rootPinned: false, obstacles: false);
        float max = 0f;
        float later = 0f;
        for (int f = 0; f < 500; f++)
        {
            DriveChainHead(chain, Zigzag((f + 1) * Dt));
            chain.World.Step(Dt, false);
            for (int k = 0; k < Particles - 1; k++)
            {
                float length = Vector3.Distance(V(chain.Bodies[k].Position), V(chain.Bodies[k + 1].Position));
                // Uses the constant spacing as the rest distance, which fits this run because its
                // chain starts 19.9 units long over 199 segments. The 0.5 s cut-off is the one in
                // OurMaxStrain, so the figures compare.
                float strain = (length - Spacing) / Spacing;
                max = MathF.Max(max, strain);
                later = f >= 25 ? MathF.Max(later, strain) : later;
            }
        }
        return (max, later);
    }

    /// <summary>A 2×2×2 cube around the origin, four vertices per face, each triangle's (b − a) × (c − a) pointing out.</summary>
    private static void CubeGeometry(out Vector3[] vertices, out int[] triangles)
    {
        var list = new List<Vector3>();
        var indices = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // The helper axis must not be parallel to the normal, or the cross product below would
            // be zero; the ±Y faces therefore use X.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int first = list.Count;
            list.Add(n - u - v);
            list.Add(n - u + v);
            list.Add(n + u + v);
            list.Add(n + u - v);
            int[] quad = [first, first + 1, first + 2, first, first + 2, first + 3];
            for (int i = 0; i < quad.Length; i += 3)
            {
                // Tests the winding and swaps the last two corners if the triangle faces inward.
                // For the +X face u = Y and v = Z, the first triangle's edges are (0, 0, 2) and
                // (0, 2, 2), and their cross product (−4, 0, 0) points against the normal, so
                // corners 0, 1, 2 are stored as 0, 2, 1.
                bool outward = Vector3.Dot(Vector3.Cross(list[quad[i + 1]] - list[quad[i]], list[quad[i + 2]] - list[quad[i]]), n) > 0f;
                indices.Add(quad[i]);
                indices.Add(outward ? quad[i + 1] : quad[i + 2]);
                indices.Add(outward ? quad[i + 2] : quad[i + 1]);
            }
        }
        vertices = [.. list];
        triangles = [.. indices];
    }
}
