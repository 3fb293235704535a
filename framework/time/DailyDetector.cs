using Template.Scripts.Savable;

namespace Template.Scripts.Time;

/// <summary>
/// Counts elapsed 24-hour spans (not calendar days) since a reference moment kept as ticks among the container's
/// signed 64-bit entries. A stored reference outside the range of dates counts as absent.
/// </summary>
public class DailyDetector
{
    private readonly SavableAPI _savable;
    private readonly ushort _saveId;

    /// <summary>A detector whose reference moment lives under <paramref name="saveId"/>.</summary>
    public DailyDetector(SavableAPI savable, ushort saveId)
    {
        ArgumentNullException.ThrowIfNull(savable);
        _savable = savable;
        _saveId = saveId;
    }

    /// <summary>
    /// Days from the reference to <paramref name="now"/> (local time), rounded to the nearest whole number with a
    /// half going to the even neighbour (36 h gives 2, 60 h gives 2). With no valid reference, <paramref name="now"/>
    /// becomes the reference and the result is 0.
    /// </summary>
    public int GetCurrentDay(DateTime now)
    {
        long stored = _savable.GetLong(_saveId, now.Ticks);
        if (!StoredMoment.TryRead(stored, out var reference))
        {
            SetCurrentDay(now);
            return 0;
        }
        double days = (now - reference).TotalDays;
        return (int)MathF.Round((float)days, MidpointRounding.ToEven);
    }

    /// <summary>Makes <paramref name="now"/> (local time) the reference moment.</summary>
    public void SetCurrentDay(DateTime now) => _savable.SaveLong(_saveId, now.Ticks);
}
