using System.Diagnostics;
using Cordon.Engine.Core;
using Cordon.Engine.Routines;
using Cordon.Engine.SceneGraph;

namespace Cordon.Bench.Quick;

/// <summary>
/// The frame loop's own cost: a scene of 200 behaviours, each with per-frame and fixed-step callbacks and a
/// routine that waits one frame at a time, ticked at 60 frames per second.
/// </summary>
public sealed class EngineQuick : IQuickMeasure
{
    private const int Behaviours = 200;
    private const int Frames = 10_000;
    private const float FrameTime = 1f / 60f;

    public string Area => "engine";

    public void Run(MetricSink sink)
    {
        var runtime = new GameRuntime();
        runtime.LoadScene(new SceneDefinition("Bench", Build));
        // Warm up: the scene loads, the first frame runs, lists reach their size and the code is compiled.
        for (int i = 0; i < 200; i++)
        {
            runtime.Tick(FrameTime);
        }

        long bytes = Measure.AllocatedBytes(() =>
        {
            for (int i = 0; i < Frames; i++)
            {
                runtime.Tick(FrameTime);
            }
        });
        sink.Report("engine.tick_alloc_bytes_per_frame", (double)bytes / Frames, "bytes");

        var times = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            runtime.Tick(FrameTime);
            times[i] = (Stopwatch.GetTimestamp() - start) * (1e9 / Stopwatch.Frequency);
        }
        sink.Report("engine.tick_ns_per_behaviour", Measure.Median(times) / Behaviours, "ns");
    }

    private static void Build(Scene scene)
    {
        for (int i = 0; i < Behaviours; i++)
        {
            scene.CreateObject($"Worker {i}").AddComponent<Worker>();
        }
    }

    /// <summary>Counts its callbacks and keeps a routine going that waits a frame at a time.</summary>
    private sealed class Worker : Behaviour
    {
        public long Frames;
        public long FixedSteps;
        public long RoutineSteps;

        protected internal override void OnFirstFrame() => StartRoutine(Loop());

        protected internal override void OnFrame() => Frames++;

        protected internal override void OnFixedStep() => FixedSteps++;

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                RoutineSteps++;
                yield return Wait.NextFrame;
            }
        }
    }
}
