using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Routines;

/// <summary>
/// The handle of a running routine: a sequence of steps separated by waits, hosted by a component.
/// It ends when its steps run out, when it is stopped, or when its host's object is deactivated or destroyed.
/// A handle made with <see cref="Routine(Component)"/> can be started again and again with <see cref="Start"/>,
/// so that a component which runs the same kind of routine many times allocates no handle per run.
/// </summary>
public sealed class Routine
{
    private IEnumerator<Wait>? _steps;

    internal Routine(Component host, IEnumerator<Wait> steps, long startFrame)
    {
        Host = host;
        _steps = steps;
        StartFrame = startFrame;
    }

    /// <summary>A handle of <paramref name="host"/> that runs nothing until <see cref="Start"/>.</summary>
    public Routine(Component host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Host = host;
    }

    /// <summary>The component the routine runs on.</summary>
    public Component Host { get; }

    /// <summary>True until the routine has finished or been stopped.</summary>
    public bool IsRunning => _steps is not null;

    internal Wait Current { get; private set; }

    internal long StartFrame { get; private set; }

    internal double ResumeAt { get; private set; }

    /// <summary>Ends the routine; its remaining steps never run.</summary>
    public void Stop()
    {
        if (_steps is null)
        {
            return;
        }
        var steps = _steps;
        _steps = null;
        if (!_advancing)
        {
            DisposeSteps(steps);
        }
    }

    private bool _advancing;

    /// <summary>Whether the scheduler's list holds this handle (it stays there until the list is compacted).</summary>
    internal bool Listed { get; set; }

    /// <summary>
    /// Runs <paramref name="steps"/> on this handle, exactly as <see cref="Component.StartRoutine"/> would with a new
    /// one: what the handle ran before is stopped first, and the steps up to the first wait run inside this call.
    /// Not allowed from within this routine's own steps. Returns this handle.
    /// </summary>
    public Routine Start(IEnumerator<Wait> steps)
    {
        if (_advancing)
        {
            throw new InvalidOperationException($"a routine on {Host} cannot start itself again from within its own steps");
        }
        Stop();
        return Host.Runtime.Routines.Start(this, steps);
    }

    internal void Arm(IEnumerator<Wait> steps, long startFrame)
    {
        _steps = steps;
        StartFrame = startFrame;
        Current = default;
        ResumeAt = 0d;
    }

    /// <summary>Runs steps up to the next wait. Returns false once the routine has ended.</summary>
    internal bool Advance(long frame, double time)
    {
        var steps = _steps;
        if (steps is null)
        {
            return false;
        }
        bool more;
        _advancing = true;
        try
        {
            more = steps.MoveNext();
        }
        catch (Exception failure)
        {
            _steps = null;
            Host.Runtime.Log.Exception(failure);
            DisposeSteps(steps);
            return false;
        }
        finally
        {
            _advancing = false;
        }
        if (_steps is null || !more)
        {
            // Either the steps ran out or a step stopped its own routine.
            _steps = null;
            DisposeSteps(steps);
            return false;
        }
        Current = steps.Current;
        StartFrame = frame;
        ResumeAt = time + Current.Duration;
        return true;
    }

    private void DisposeSteps(IEnumerator<Wait> steps)
    {
        try
        {
            steps.Dispose();
        }
        catch (Exception failure)
        {
            Host.Runtime.Log.Exception(failure);
        }
    }
}
