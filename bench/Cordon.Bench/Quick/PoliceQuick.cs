/*
 * Measures what one fixed-step tick of a played level allocates and how long it takes. Run
 * prepares the runtime in a set order: preferences, content, scene, a tap, then stopped camera
 * men. One frame counter then runs on through 200 unmeasured steps, 2000 steps whose allocations
 * are counted and 2000 steps timed one by one. Step turns that counter into held keys before it
 * ticks, whereas Tick advances the runtime without touching the keys.
 */
using System.Diagnostics;
using System.Numerics;
using _Project.Scripts;
using _Project.Scripts.Character.CameraMan;
using _Project.Scripts.Ui;
using Cordon.Engine.Core;
using Cordon.Engine.Input;
using Cordon.Engine.Preferences;

namespace Cordon.Bench.Quick;

/// <summary>
/// The fixture level played: the policeman walks small squares under the keyboard stick, his rope's length routine
/// paying out and reeling in, with the level's UI, camera men (held at speed 0) and props, at 50 frames per second.
/// </summary>
public sealed class PoliceQuick : IQuickMeasure
{
    private const int Frames = 2000;
    private const float FrameTime = 0.02f;
    private static readonly Key[] Sides = [Key.D, Key.W, Key.A, Key.S];

    public string Area => "police";

    public void Run(MetricSink sink)
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt(ClickTutorialUi.TutorialPrefsId, 1);
        var runtime = new GameRuntime(new RuntimeOptions { Preferences = preferences });
        GameContent.Install(runtime, levels: [GameContent.PoliceFixture()]);
        runtime.LoadScene(1);
        Tick(runtime, 5);
        runtime.Input.SetPointer(new Vector2(270f, 200f), true);
        // Lets one frame run with the pointer down; without it the next tick would find only the
        // released state.
        Tick(runtime, 1);
        runtime.Input.SetPointer(new Vector2(270f, 200f), false);
        Tick(runtime, 40);
        foreach (var man in runtime.Scene.FindAll<CameraMan>())
        {
            man.InitialCameraManSpeed = 0f;
        }
        int frame = 0;
        // 200 steps make two full squares, so the allocation pass begins on the first side again.
        for (int i = 0; i < 200; i++)
        {
            Step(runtime, frame++);
        }

        long bytes = Measure.AllocatedBytes(() =>
        {
            for (int i = 0; i < Frames; i++)
            {
                Step(runtime, frame++);
            }
        });
        sink.Report("police.tick_alloc_bytes_per_frame", (double)bytes / Frames, "bytes");

        var times = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Step(runtime, frame++);
            times[i] = (Stopwatch.GetTimestamp() - start) * (1e9 / Stopwatch.Frequency);
        }
        sink.Report("police.tick_ns_per_frame", Measure.Median(times), "ns");
    }

    private static void Step(GameRuntime runtime, int frame)
    {
        var input = runtime.Input;
        // A side lasts 25 frames, half a second: frames 0 to 24 hold D, 25 to 49 W, 50 to 74 A, 75
        // to 99 S, and frame 100 returns to D.
        int side = frame / 25 % Sides.Length;
        for (int k = 0; k < Sides.Length; k++)
        {
            input.SetKey(Sides[k], k == side);
        }
        runtime.Tick(FrameTime);
    }

    private static void Tick(GameRuntime runtime, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            runtime.Tick(FrameTime);
        }
    }
}
