namespace Template.Scripts.Time;

/// <summary>Moments kept in a save container as signed 64-bit tick counts (100 ns units since 1 January of year 1).</summary>
internal static class StoredMoment
{
    /// <summary>The moment of <paramref name="ticks"/>; false for a count outside the range of dates (a damaged file).</summary>
    public static bool TryRead(long ticks, out DateTime moment)
    {
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            moment = default;
            return false;
        }
        moment = new DateTime(ticks);
        return true;
    }
}
