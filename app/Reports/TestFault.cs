using Cordon.Engine.Core;

namespace Cordon.App.Reports;

/// <summary>
/// A failure on request, for the tests of the crash report only: the environment variable CORDON_TEST_FAULT set to
/// "start" fails right after the data folder is ready, "frame:N" fails inside the frame loop after frame N
/// (1 is the first). Players never set it; an unknown value is refused like a bad argument.
/// </summary>
public sealed class TestFault
{
    public const string Variable = "CORDON_TEST_FAULT";

    private readonly long _frame;
    private long _frames;

    private TestFault(bool atStart, long frame)
    {
        AtStart = atStart;
        _frame = frame;
    }

    /// <summary>Fail before the window opens.</summary>
    public bool AtStart { get; }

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
            fault = new TestFault(atStart: true, 0);
            return true;
        }
        if (value.StartsWith("frame:", StringComparison.Ordinal) && long.TryParse(value.AsSpan(6), out long frame) && frame >= 1)
        {
            fault = new TestFault(atStart: false, frame);
            return true;
        }
        error = $"{Variable}: '{value}' is neither 'start' nor 'frame:N' with N from 1";
        return false;
    }

    /// <summary>Throws when the start was asked to fail.</summary>
    public void AtStartOfRun()
    {
        if (AtStart)
        {
            throw new InvalidOperationException($"a fault asked for by {Variable}=start");
        }
    }

    /// <summary>Called after each drawn frame: throws after the frame asked for.</summary>
    public void AfterFrame(GameRuntime runtime)
    {
        if (!AtStart && ++_frames == _frame)
        {
            throw new InvalidOperationException($"a fault asked for by {Variable}=frame:{_frame}, in frame {runtime.Time.FrameCount}");
        }
    }
}
