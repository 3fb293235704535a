using Cordon.Engine.Core;
using Cordon.Engine.SceneGraph;

namespace Cordon.App.Reports;

/// <summary>
/// A failure on request, for the tests of the crash report only: the environment variable CORDON_TEST_FAULT set to
/// "start" fails right after the data folder is ready, "frame:N" fails inside the frame loop after frame N
/// (1 is the first), "hook:N" puts a component whose frame hook fails into the scene after frame N (a failure the
/// engine catches: a log line, never a crash report). Players never set it; an unknown value is refused like a bad
/// argument.
/// </summary>
public sealed class TestFault
{
    public const string Variable = "CORDON_TEST_FAULT";

    private readonly Kind _kind;
    private readonly long _frame;
    private long _frames;

    private TestFault(Kind kind, long frame)
    {
        _kind = kind;
        _frame = frame;
    }

    private enum Kind
    {
        Start,
        Frame,
        Hook,
    }

    /// <summary>The fault asked for in <paramref name="value"/>, null for none; false with <paramref name="error"/> for a value it does not know.</summary>
    public static bool TryParse(string? value, out TestFault? fault, out string error)
    {
        fault = null;
        error = "";
        if (string.IsNullOrEmpty(value))
        {
            return true;
        }
        if (value == "start")
        {
            fault = new TestFault(Kind.Start, 0);
            return true;
        }
        foreach (var (prefix, kind) in new[] { ("frame:", Kind.Frame), ("hook:", Kind.Hook) })
        {
            if (value.StartsWith(prefix, StringComparison.Ordinal) && long.TryParse(value.AsSpan(prefix.Length), out long frame) && frame >= 1)
            {
                fault = new TestFault(kind, frame);
                return true;
            }
        }
        error = $"{Variable}: '{value}' is none of 'start', 'frame:N' and 'hook:N' with N from 1";
        return false;
    }

    /// <summary>Throws when the start was asked to fail.</summary>
    public void AtStartOfRun()
    {
        if (_kind == Kind.Start)
        {
            throw new InvalidOperationException($"a fault asked for by {Variable}=start");
        }
    }

    /// <summary>Called after each drawn frame: after the frame asked for, throws or adds the failing component.</summary>
    public void AfterFrame(GameRuntime runtime)
    {
        if (_kind == Kind.Start || ++_frames != _frame)
        {
            return;
        }
        if (_kind == Kind.Frame)
        {
            throw new InvalidOperationException($"a fault asked for by {Variable}=frame:{_frame}, in frame {runtime.Time.FrameCount}");
        }
        runtime.Scene.CreateObject("Test fault").AddComponent<FailingHook>();
    }

    /// <summary>A component whose every frame hook fails, as a broken game component would.</summary>
    private sealed class FailingHook : Behaviour
    {
        protected override void OnFrame() =>
            throw new InvalidOperationException($"a fault asked for by {Variable}=hook, in frame {Runtime.Time.FrameCount}");
    }
}
