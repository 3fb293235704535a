using Cordon.Engine.Core;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Routines;

/// <summary>Steps every routine of a runtime at the stage of the frame its wait names.</summary>
public sealed class RoutineScheduler
{
    private readonly GameRuntime _runtime;
    // A handle started again while still listed leaves a null in its old place, so that it runs where a new one would.
    private readonly List<Routine?> _routines = [];
    private bool _hasEnded;

    internal RoutineScheduler(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Number of routines still running.</summary>
    public int Count
    {
        get
        {
            int running = 0;
            foreach (var routine in _routines)
            {
                if (routine is { IsRunning: true })
                {
                    running++;
                }
            }
            return running;
        }
    }

    internal Routine Start(Component host, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (!host.SceneObject.ActiveInHierarchy || !host.IsAlive)
        {
            throw new InvalidOperationException($"cannot start a routine on {host}: its object is inactive or destroyed");
        }
        var routine = new Routine(host, steps, _runtime.Time.FrameCount);
        Run(routine);
        return routine;
    }

    /// <summary>Starts <paramref name="steps"/> on a reused, stopped handle.</summary>
    internal Routine Start(Routine routine, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var host = routine.Host;
        if (!host.SceneObject.ActiveInHierarchy || !host.IsAlive)
        {
            throw new InvalidOperationException($"cannot start a routine on {host}: its object is inactive or destroyed");
        }
        if (routine.Listed)
        {
            int at = _routines.IndexOf(routine);
            _routines[at] = null;
            routine.Listed = false;
            _hasEnded = true;
        }
        routine.Arm(steps, _runtime.Time.FrameCount);
        Run(routine);
        return routine;
    }

    private void Run(Routine routine)
    {
        using (_runtime.EnterScope())
        {
            if (routine.Advance(_runtime.Time.FrameCount, _runtime.Time.TimeAsDouble))
            {
                _routines.Add(routine);
                routine.Listed = true;
            }
        }
    }

    internal void StopAll(Component host)
    {
        foreach (var routine in _routines)
        {
            if (routine is not null && routine.Host == host && routine.IsRunning)
            {
                routine.Stop();
                _hasEnded = true;
            }
        }
    }

    internal void StopEverything()
    {
        foreach (var routine in _routines)
        {
            if (routine is not null)
            {
                routine.Stop();
                routine.Listed = false;
            }
        }
        _routines.Clear();
        _hasEnded = false;
    }

    /// <summary>Resumes the routines whose wait of <paramref name="kind"/> is over.</summary>
    internal void Resume(WaitKind kind)
    {
        long frame = _runtime.Time.FrameCount;
        double time = _runtime.Time.TimeAsDouble;
        // Only routines that were waiting when the stage began; one started or re-armed now waits for a later turn.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine is null || !routine.IsRunning)
            {
                _hasEnded = true;
                continue;
            }
            if (routine.Host.DestroyRequested)
            {
                // The host goes at the end of this frame; its routines end now.
                routine.Stop();
                _hasEnded = true;
                continue;
            }
            var wait = routine.Current;
            if (wait.Kind != kind || !IsDue(routine, wait, frame, time))
            {
                continue;
            }
            if (!routine.Advance(frame, time))
            {
                _hasEnded = true;
            }
        }
    }

    private static bool IsDue(Routine routine, Wait wait, long frame, double time) => wait.Kind switch
    {
        WaitKind.NextFrame => frame > routine.StartFrame,
        WaitKind.Seconds => frame > routine.StartFrame && time >= routine.ResumeAt,
        // The end of the frame in which the wait began, or of any later one.
        WaitKind.EndOfFrame => frame >= routine.StartFrame,
        WaitKind.FixedStep => true,
        _ => false,
    };

    /// <summary>Drops ended routines from the list.</summary>
    internal void Compact()
    {
        if (!_hasEnded)
        {
            return;
        }
        _hasEnded = false;
        _routines.RemoveAll(NotRunning);
    }

    private static readonly Predicate<Routine?> NotRunning = static r =>
    {
        if (r is null || r.IsRunning)
        {
            return r is null;
        }
        r.Listed = false;
        return true;
    };
}
