/*
 * Compares the frame time of a filled scene with that of a camera-only scene, and counts what a
 * settled frame of the filled one allocates. Run opens one window and renderer, then alternates
 * the two scene definitions, with MeasureFrames adding each round's times to the list of its
 * scene. A last load of the filled scene runs much longer before its allocations are counted.
 * BuildLevel places the still props and attaches the behaviours that move the characters and
 * rewrite the rope as frames are stepped.
 */
using System.Diagnostics;
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Raylib;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Cordon.Bench.Quick;

/// <summary>
/// The window's drawing cost at 540×960, uncapped: a level-like scene (a level-sized ground, 30 props, 5 moving
/// characters with blob shadows, a 200-particle rope tube rewritten every frame, lines of text standing in for the
/// UI) against an empty scene in the same window. Needs a display: run it under xvfb-run on a machine without one.
/// </summary>
public sealed class RenderQuick : IQuickMeasure
{
    private const int WarmUpFrames = 30;
    private const int FramesPerRound = 100;
    private const int Rounds = 5;
    /// <summary>
    /// Together with the warm-up inside MeasureFrames, 750 frames pass between the last load and
    /// the first counted one.
    /// </summary>
    private const int SettleFrames = 720;

    public string Area => "render";

    public void Run(MetricSink sink)
    {
        // Checked before a window is requested, so a machine without a display gets a message and
        // no figures instead of the exception below.
        if (!DisplayProbe.CanOpenWindow(out string why))
        {
            Console.Error.WriteLine($"render: figures skipped: {why}");
            Console.Error.WriteLine("render: run them as: xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench/Cordon.Bench -- quick render");
            return;
        }
        using var window = GameWindow.TryOpen(new WindowSettings { Width = 540, Height = 960, VSync = false, Title = "Cordon bench" }, out why)
            ?? throw new InvalidOperationException(why);
        var runtime = new GameRuntime();
        using var renderer = window.Attach(runtime);
        renderer.Uncapped = true;
        renderer.AddOverlayPainter(new TextStandIn());

        // Both scenes in turns, so that a change in the machine's load falls on both alike.
        var level = new SceneDefinition("Level", BuildLevel);
        var empty = new SceneDefinition("Empty", BuildEmpty);
        // Sized for all 5 × 100 samples up front, so adding a time never grows the list between
        // two timed frames.
        var fullTimes = new List<double>(Rounds * FramesPerRound);
        var emptyTimes = new List<double>(Rounds * FramesPerRound);
        for (int round = 0; round < Rounds; round++)
        {
            runtime.LoadScene(level);
            MeasureFrames(window, runtime, renderer, fullTimes);
            runtime.LoadScene(empty);
            MeasureFrames(window, runtime, renderer, emptyTimes);
        }
        // Allocation in the steady state: the level once more, after the renderer's caches have settled
        // (meshes of the earlier loads released, lists grown to their size).
        runtime.LoadScene(level);
        for (int i = 0; i < SettleFrames; i++)
        {
            window.Step(runtime, renderer);
        }
        // Only the byte count is used here; the times go into a throwaway list. That list is
        // created at full capacity before the count starts, so neither it nor its Add calls show
        // up in the figure.
        long allocated = MeasureFrames(window, runtime, renderer, new List<double>(FramesPerRound));
        double full = Measure.Median([.. fullTimes]);
        double bare = Measure.Median([.. emptyTimes]);

        sink.Report("render.frame_ms_median", full, "ms");
        sink.Report("render.empty_frame_ms_median", bare, "ms");
        sink.Report("render.ratio_vs_empty", full / bare, "x");
        sink.Report("render.alloc_bytes_per_frame", (double)allocated / FramesPerRound, "bytes");
    }

    /// <summary>Times <see cref="FramesPerRound"/> frames after a warm-up; returns the bytes allocated while timing.</summary>
    private static long MeasureFrames(GameWindow window, GameRuntime runtime, SceneRenderer renderer, List<double> times)
    {
        // Keeps the first frames after a scene load, which carry one-time work, out of both the
        // times and the byte count.
        for (int i = 0; i < WarmUpFrames; i++)
        {
            window.Step(runtime, renderer);
        }
        // Counts this thread's allocations only; work done on other threads is not included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FramesPerRound; i++)
        {
            long start = Stopwatch.GetTimestamp();
            window.Step(runtime, renderer);
            long end = Stopwatch.GetTimestamp();
            // Stopwatch ticks become milliseconds: at a frequency of 1,000,000,000, a difference
            // of 2,500,000 ticks gives 2.5.
            times.Add((end - start) * (1000.0 / Stopwatch.Frequency));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return bytes;
    }

    private static void BuildEmpty(Scene scene) => AddCamera(scene);

    /// <summary>
    /// Shared by both scenes, so the view is the same and the difference between their figures
    /// comes from the content.
    /// </summary>
    private static void AddCamera(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 30f, -25f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 2f));
        var view = camera.AddComponent<Camera>();
        view.Orthographic = true;
        view.OrthographicSize = 16f;
    }

    private static void BuildLevel(Scene scene)
    {
        AddCamera(scene);
        var ground = Primitives.CreateObject(scene, PrimitiveType.Plane, "Ground", material: new Material { Color = new Color(0.45f, 0.6f, 0.4f) });
        ground.Transform.LocalScale = new Vector3(6f, 1f, 6f);

        // The fixed seed gives the same layout on every load, which keeps the rounds comparable.
        // Adding or reordering NextSingle calls moves the props and so changes what is measured.
        var random = new Random(7);
        var propMaterials = new[]
        {
            new Material("Crate") { Color = new Color(0.8f, 0.55f, 0.25f) },
            new Material("Wall") { Color = new Color(0.7f, 0.7f, 0.72f) },
            new Material("Bush") { Color = new Color(0.2f, 0.5f, 0.25f) },
        };
        var shapes = new[] { PrimitiveType.Cube, PrimitiveType.Cylinder, PrimitiveType.Sphere };
        for (int i = 0; i < 30; i++)
        {
            // The same index picks shape and material, giving ten crates as cubes, ten walls as
            // cylinders and ten bushes as spheres. The props share three material objects instead
            // of having one each.
            var prop = Primitives.CreateObject(scene, shapes[i % 3], $"Prop {i}", material: propMaterials[i % 3]);
            prop.Transform.Position = new Vector3(random.NextSingle() * 36f - 18f, 0.75f, random.NextSingle() * 36f - 18f);
            prop.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        }

        for (int i = 0; i < 5; i++)
        {
            var character = scene.CreateObject($"Character {i}");
            character.AddComponent<BlobShadow>();
            var walker = character.AddComponent<Walker>();
            // The radii are 3, 5, 7, 9 and 11, and the phases differ too, so the characters walk
            // separate circles from different starting angles.
            walker.Radius = 3f + i * 2f;
            walker.Phase = i * 1.3f;
            var body = Primitives.CreateObject(scene, PrimitiveType.Capsule, "Body", character, new Material { Color = new Color(0.2f, 0.3f, 0.8f) });
            body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            body.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
            var head = Primitives.CreateObject(scene, PrimitiveType.Sphere, "Head", character, new Material { Color = new Color(0.95f, 0.8f, 0.65f) });
            head.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            head.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        }

        var rope = scene.CreateObject("Rope");
        // The mesh starts without geometry; RopeTube looks it up through this filter on the same
        // object and fills it in OnFrame.
        rope.AddComponent<MeshFilter>().Mesh = new Mesh("Rope");
        rope.AddComponent<MeshRenderer>().SharedMaterial = new Material("Rope") { Color = new Color(0.9f, 0.85f, 0.2f) };
        rope.AddComponent<RopeTube>();
    }

    /// <summary>Walks its object round a circle.</summary>
    private sealed class Walker : Behaviour
    {
        public float Radius { get; set; } = 4f;

        public float Phase { get; set; }

        protected internal override void OnFrame()
        {
            // At 0.6 radians per unit of time a full circle takes about 10.5 units. The position
            // depends on the time alone, so errors do not build up from frame to frame.
            float angle = Runtime.Time.Time * 0.6f + Phase;
            var position = new Vector3(MathF.Cos(angle) * Radius, 0f, MathF.Sin(angle) * Radius);
            Transform.Position = position;
            // The look direction is the tangent of the circle: at angle 0 the object stands at
            // (Radius, 0, 0) and faces +Z, the way it is about to move.
            Transform.Rotation = Engine.Mathematics.Rotations.LookRotation(new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle)));
        }
    }

    /// <summary>A tube of 8 sides along 200 particles, rewritten in place every frame as a rope renderer does.</summary>
    private sealed class RopeTube : Behaviour
    {
        private const int Particles = 200;
        private const int Sides = 8;
        private const float Radius = 0.15f;
        /// <summary>
        /// Kept between frames and overwritten, so the rope's centre line costs no allocation per
        /// frame.
        /// </summary>
        private readonly Vector3[] _points = new Vector3[Particles];

        protected internal override void OnFrame()
        {
            // Needs a MeshFilter with a mesh on the same object; without one this line throws.
            var mesh = GetComponent<MeshFilter>()!.Mesh!;
            float t = Runtime.Time.Time;
            for (int i = 0; i < Particles; i++)
            {
                // Dividing by Particles - 1 makes s run from 0 to exactly 1, so x goes from -15 at
                // the first particle to 15 at the last.
                float s = i / (float)(Particles - 1);
                _points[i] = new Vector3(-15f + 30f * s, 0.3f + 0.1f * MathF.Sin(s * 20f + t * 3f), 6f * MathF.Sin(s * 6f + t));
            }
            // Asks for 200 × 8 = 1600 vertices and 199 × 8 × 6 = 9552 indices, which the loops
            // below fill completely. The buffers are fetched after this call, so that they match
            // the reserved size.
            mesh.Reserve(Particles * Sides, (Particles - 1) * Sides * 6);
            var vertices = mesh.Vertices;
            var normals = mesh.Normals;
            var triangles = mesh.Triangles;
            for (int i = 0; i < Particles; i++)
            {
                // The direction runs from the previous particle to the next. The clamped indices
                // make the ends use their single neighbour: particle 0 takes points 0 and 1,
                // particle 199 takes 198 and 199.
                Vector3 along = Vector3.Normalize(_points[Math.Min(i + 1, Particles - 1)] - _points[Math.Max(i - 1, 0)]);
                // The cross product would vanish for a vertical rope and normalising it would give
                // NaN. Here x grows by about 0.15 per particle, so the direction always has a
                // horizontal part.
                Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
                Vector3 up = Vector3.Cross(along, side);
                for (int k = 0; k < Sides; k++)
                {
                    float a = MathF.Tau * k / Sides;
                    // Side and up are perpendicular unit vectors, so n has length 1 and serves
                    // both as the normal and as the offset to scale by Radius.
                    Vector3 n = side * MathF.Cos(a) + up * MathF.Sin(a);
                    vertices[i * Sides + k] = _points[i] + n * Radius;
                    normals[i * Sides + k] = n;
                }
            }
            int at = 0;
            // Stops one ring early because each ring is joined to the one after it.
            for (int i = 0; i < Particles - 1; i++)
            {
                for (int k = 0; k < Sides; k++)
                {
                    int a = i * Sides + k;
                    // The remainder closes the tube by joining the last side to the first. For i =
                    // 0 and k = 7 the corners are a = 7, b = 0, c = 15 and d = 8, giving the
                    // triangles 7, 8, 15 and 7, 0, 8.
                    int b = i * Sides + (k + 1) % Sides;
                    int c = a + Sides;
                    int d = b + Sides;
                    // Clockwise seen from outside.
                    triangles[at++] = a;
                    triangles[at++] = d;
                    triangles[at++] = c;
                    triangles[at++] = a;
                    triangles[at++] = b;
                    triangles[at++] = d;
                }
            }
            // Comes last, when the positions, normals and indices of this frame are all written.
            mesh.MarkChanged();
        }
    }

    /// <summary>Six lines of text over the scene, standing in for the game's UI until its painter exists.</summary>
    private sealed class TextStandIn : IOverlayPainter
    {
        private static readonly string[] Lines = ["Level 12", "1 250", "Rope 34 / 60", "Tap to start", "Settings", "Подсказка: тяните верёвку"];

        public void Paint(GameRuntime runtime, OverlayFrame frame)
        {
            var font = frame.Fonts.Get(64);
            for (int i = 0; i < Lines.Length; i++)
            {
                // Lines start 44 apart, from y = 20 to y = 240, which leaves 8 between lines of
                // size 36.
                frame.Fonts.DrawText(font, Lines[i], new Vector2(20f, 20f + i * 44f), 36f, Raylib_cs.Color.White);
            }
        }
    }
}
