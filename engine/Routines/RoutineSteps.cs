using System.Collections;

namespace Cordon.Engine.Routines;

/// <summary>
/// Routine steps that can be run again: each step calls <see cref="Step"/> with the number of steps taken before it
/// (0 for the first), which does the step's work and returns the wait before the next one, or null to end.
/// <see cref="Rewind"/> starts the count again. Together with a reused <see cref="Routine"/> handle, a component can
/// run the same routine many times without allocating, which an iterator method cannot (each call makes a new
/// iterator). Disposing does nothing, so the steps survive their routine being stopped.
/// </summary>
public sealed class RoutineSteps : IEnumerator<Wait>
{
    private int _taken;

    /// <param name="step">The step body; bound once, typically to a method of the component that runs it.</param>
    public RoutineSteps(Func<int, Wait?> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        Step = step;
    }

    public Func<int, Wait?> Step { get; }

    /// <summary>The wait the last step returned.</summary>
    public Wait Current { get; private set; }

    object IEnumerator.Current => Current;

    /// <summary>Starts the count of steps again from 0; returns these steps.</summary>
    public RoutineSteps Rewind()
    {
        _taken = 0;
        return this;
    }

    public bool MoveNext()
    {
        var wait = Step(_taken++);
        if (wait is not { } next)
        {
            return false;
        }
        Current = next;
        return true;
    }

    void IEnumerator.Reset() => Rewind();

    public void Dispose()
    {
    }
}
