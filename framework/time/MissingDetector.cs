using Template.Scripts.Savable;

namespace Template.Scripts.Time;

/// <summary>
/// Keeps a heartbeat (the local time of the last frame, as ticks among the container's signed 64-bit entries) and
/// tells its handlers how many seconds the app was away when a frame finds a gap of more than one second. A
/// stored heartbeat outside the range of dates counts as absent: no event, and the heartbeat is made current.
/// The heartbeat is stored every frame, so the container's file is rewritten on every pass of its writer.
/// </summary>
public class MissingDetector : IUpdater
{
    private readonly SavableAPI _savableApi;
    private readonly ushort _id;
    private readonly ILocalClock _clock;
    private readonly List<IMissingHandler> _list = [];

    /// <summary>A detector on the platform's local clock, registered with <paramref name="timeService"/>; the heartbeat lives under <paramref name="saveId"/>.</summary>
    public MissingDetector(SavableAPI savableApi, TimeService timeService, ushort saveId)
        : this(savableApi, timeService, saveId, new SystemLocalClock())
    {
    }

    /// <summary>As the three-argument constructor, reading the time from <paramref name="clock"/>.</summary>
    public MissingDetector(SavableAPI savableApi, TimeService timeService, ushort saveId, ILocalClock clock)
    {
        ArgumentNullException.ThrowIfNull(savableApi);
        ArgumentNullException.ThrowIfNull(timeService);
        ArgumentNullException.ThrowIfNull(clock);
        _savableApi = savableApi;
        _id = saveId;
        _clock = clock;
        timeService.Register(this);
    }

    /// <summary>Adds <paramref name="handler"/> at the end of the list.</summary>
    public void Register(IMissingHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _list.Add(handler);
    }

    /// <summary>Removes the first occurrence of <paramref name="handler"/>.</summary>
    public void UnRegister(IMissingHandler handler) => _list.Remove(handler);

    /// <summary>Compares the clock with the heartbeat, reports a gap of more than 1 s, and stores the new heartbeat (even when a handler throws). <paramref name="deltaTime"/> is not used.</summary>
    public void OnUpdate(float deltaTime)
    {
        var now = _clock.Now;
        long stored = _savableApi.GetLong(_id, now.Ticks);
        try
        {
            if (StoredMoment.TryRead(stored, out var last))
            {
                double gap = (now - last).TotalSeconds;
                if (gap > 1.0)
                {
                    FireMissingEvent(gap);
                }
            }
        }
        finally
        {
            _savableApi.SaveLong(_id, now.Ticks);
        }
    }

    /// <summary>Calls every handler in registration order (the list's length is read before each step).</summary>
    public void FireMissingEvent(double secondsMissing)
    {
        for (int i = 0; i < _list.Count; i++)
        {
            _list[i].OnMissing(secondsMissing);
        }
    }
}
