/*
 * Checks how `DailyDetector` counts days from a reference time kept in the save data under
 * `ReferenceId`. The day is the elapsed time divided by 24 hours and rounded, not a difference of
 * calendar dates. When no usable reference is stored, the first query returns 0 and stores the
 * given time as the reference for later queries.
 */
using Cordon.Framework.Tests.Savable;
using Template.Scripts.Time;

namespace Cordon.Framework.Tests.Time;

public class DailyDetectorTests
{
    private const ushort ReferenceId = 4;
    /// <summary>
    /// Late in the evening on purpose: two hours later is already the next date, but still day 0.
    /// </summary>
    private static readonly DateTime _reference = new(2026, 3, 1, 23, 0, 0);

    [Fact]
    public void With_no_reference_the_day_is_0_and_now_becomes_the_reference()
    {
        using var fixture = new SavableFixture();
        var detector = new DailyDetector(fixture.Api, ReferenceId);

        Assert.Equal(0, detector.GetCurrentDay(_reference));
        Assert.Equal(_reference.Ticks, fixture.Api.GetLong(ReferenceId, 0));
        Assert.Equal(1, detector.GetCurrentDay(_reference.AddHours(24)));
    }

    [Theory]
    [InlineData(2, 0)] // 23:00 to 01:00 the next day: elapsed spans, not calendar days
    [InlineData(12, 0)] // 0.5 rounds to the even 0
    [InlineData(36, 2)] // 1.5 rounds to the even 2
    [InlineData(60, 2)] // 2.5 rounds to the even 2
    [InlineData(84, 4)] // 3.5 rounds to the even 4
    [InlineData(47.9, 2)]
    [InlineData(-36, -2)] // the device clock set back
    public void Elapsed_days_round_to_the_nearest_with_halves_to_even(double hours, int day)
    {
        using var fixture = new SavableFixture();
        var detector = new DailyDetector(fixture.Api, ReferenceId);
        detector.SetCurrentDay(_reference);

        Assert.Equal(day, detector.GetCurrentDay(_reference.AddHours(hours)));
        // The one save comes from `SetCurrentDay`; asking for the day must not write when a
        // reference exists.
        Assert.Equal(1UL, fixture.Api.SavedTimes);
    }

    /// <summary>
    /// `DateTime` cannot be built from negative ticks or from `long.MaxValue`, so such values have
    /// to be caught before the conversion.
    /// </summary>
    [Theory]
    [InlineData(-1L)]
    [InlineData(long.MaxValue)]
    public void A_stored_reference_outside_the_range_of_dates_counts_as_absent(long stored)
    {
        using var fixture = new SavableFixture();
        fixture.Api.SaveLong(ReferenceId, stored);
        var detector = new DailyDetector(fixture.Api, ReferenceId);

        Assert.Equal(0, detector.GetCurrentDay(_reference));
        // The first query replaced the bad value, so 48 hours are now measured from `_reference`
        // and give day 2.
        Assert.Equal(2, detector.GetCurrentDay(_reference.AddHours(48)));
    }
}
