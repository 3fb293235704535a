using System.Diagnostics;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Raylib;

namespace Cordon.App;

/// <summary>
/// What the program does after each drawn frame: writes the pictures asked for with --screenshot-at and, with
/// --report-first-frame, prints once the milliseconds from the process start to the first drawn frame of a level.
/// </summary>
internal sealed class FrameShots(CommandLine options, Log log)
{
    private long _frame;
    private int _nextShot;
    private bool _firstFrameReported = !options.ReportFirstFrame;

    /// <summary>True once a picture could not be written.</summary>
    public bool Failed { get; private set; }

    public void AfterFrame(GameRuntime runtime, SceneRenderer renderer)
    {
        _frame++;
        if (!_firstFrameReported && runtime.Scene.BuildIndex >= 1)
        {
            _firstFrameReported = true;
            double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Console.WriteLine($"cordon: first frame of level {runtime.Scene.BuildIndex} drawn {ms:0} ms after the process start");
        }
        var shots = options.ScreenshotsAt;
        while (_nextShot < shots.Count && shots[_nextShot].Frame == _frame)
        {
            var (frame, file) = shots[_nextShot++];
            if (!Program.SaveScreenshot(renderer, file))
            {
                Failed = true;
                log.Error($"--screenshot-at: the picture of frame {frame} was not written to '{file}'");
            }
        }
    }

    /// <summary>After the run: a picture asked for a frame that was never reached is a failure.</summary>
    public void Finish()
    {
        var shots = options.ScreenshotsAt;
        for (; _nextShot < shots.Count; _nextShot++)
        {
            Failed = true;
            log.Error($"--screenshot-at: the run ended after {_frame} frames, before frame {shots[_nextShot].Frame} ('{shots[_nextShot].File}')");
        }
    }
}
