/*
 * Checks how `MissingDetector` notices that the game was away: it compares the clock with a
 * heartbeat time in the save data and reports a gap of more than one second to its handlers.
 * `Setup` wires the detector to a save fixture, a time service and a clock set by hand, and
 * `Frame` moves the clock and then runs one update. The first frame of a new save just stores the
 * heartbeat; later frames compare with it and renew it. Restart tests build two setups over the
 * same in-memory file.
 */
using Cordon.Framework.Tests.Savable;
using Template.Scripts.Time;

namespace Cordon.Framework.Tests.Time;

public class MissingDetectorTests
{
    private const ushort HeartbeatId = 3;

    /// <summary>
    /// The call is recorded before the exception is thrown, so a failing handler still shows up in
    /// the list.
    /// </summary>
    private sealed class Handler(List<(string Name, double Seconds)> calls, string name, bool fails = false) : IMissingHandler
    {
        public void OnMissing(double secondMissing)
        {
            calls.Add((name, secondMissing));
            if (fails)
            {
                throw new InvalidOperationException("handler failed");
            }
        }
    }

    private sealed class Setup : IDisposable
    {
        /// <summary>
        /// Property initializers run before the constructor body, so the service, clock and list
        /// exist when the detector is built. Passing a fixture lets a second setup read what an
        /// earlier one wrote; the setup disposes the fixture either way.
        /// </summary>
        public Setup(SavableFixture? fixture = null)
        {
            Fixture = fixture ?? new SavableFixture();
            Detector = new MissingDetector(Fixture.Api, Service, HeartbeatId, Clock);
            Detector.Register(new Handler(Calls, "h"));
        }

        public SavableFixture Fixture { get; }

        public TimeService Service { get; } = new();

        public ManualClock Clock { get; } = new(new DateTime(2026, 3, 1, 12, 0, 0));

        public MissingDetector Detector { get; }

        public List<(string Name, double Seconds)> Calls { get; } = [];

        /// <summary>
        /// The clock has to move before the update that reads it. The update's own delta stays at
        /// 0.02 whatever the gap, so a reported 90 seconds can come from the clock alone.
        /// </summary>
        public void Frame(double secondsLater)
        {
            Clock.Advance(secondsLater);
            Service.UpdateFromMono(0.02f);
        }

        public void Dispose() => Fixture.Dispose();
    }

    [Fact]
    public void The_first_frame_stores_the_heartbeat_without_an_event()
    {
        using var setup = new Setup();

        setup.Frame(0);

        Assert.Empty(setup.Calls);
        Assert.Equal(setup.Clock.Now.Ticks, setup.Fixture.Api.GetLong(HeartbeatId, 0));
        Assert.Equal(1UL, setup.Fixture.Api.SavedTimes);
    }

    /// <summary>
    /// The row 1.0000001 is one 100-nanosecond tick above the limit, the smallest step a `DateTime`
    /// can hold.
    /// </summary>
    [Theory]
    [InlineData(0.5, false)]
    [InlineData(1.0, false)] // the test is strictly greater
    [InlineData(1.0000001, true)]
    [InlineData(90.0, true)]
    [InlineData(-3600.0, false)] // the device clock set back
    public void A_gap_of_more_than_one_second_is_reported_once_and_the_heartbeat_is_current_again(double gap, bool reported)
    {
        using var setup = new Setup();
        setup.Frame(0);

        setup.Frame(gap);
        // A short extra frame: had the heartbeat not been renewed after the report, the old gap
        // would be reported a second time.
        setup.Frame(0.02);

        Assert.Equal(reported ? 1 : 0, setup.Calls.Count);
        if (reported)
        {
            Assert.Equal(gap, setup.Calls[0].Seconds, 1e-6);
        }
    }

    [Fact]
    public void Handlers_are_called_in_registration_order_and_twice_when_registered_twice()
    {
        using var setup = new Setup();
        var second = new Handler(setup.Calls, "second");
        setup.Detector.Register(second);
        setup.Detector.Register(second);
        setup.Detector.Register(new Handler(setup.Calls, "fourth"));
        // Takes away one of the two registrations of `second`, so it is still called once, between
        // "h" and "fourth".
        setup.Detector.UnRegister(second);
        setup.Frame(0);

        setup.Frame(5);

        Assert.Equal(["h", "second", "fourth"], setup.Calls.Select(c => c.Name));
    }

    // Closed: the container is disposed, which writes the last heartbeat; otherwise the game ends without closing
    // it (a crash) before its writer's next pass, so the last heartbeat is never written.
    [Theory]
    [InlineData(false, 300.0)]
    [InlineData(true, 299.5)]
    public void After_a_restart_the_first_frame_reports_the_time_since_the_last_written_heartbeat(bool closed, double seconds)
    {
        var file = new MemoryFileInterface();
        // Not in a `using`, because the crash case depends on this setup never being disposed.
        var first = new Setup(new SavableFixture(file));
        first.Frame(0);
        first.Frame(0.5);
        // The writer's pass puts the heartbeat of this moment into the file. The next frame, half
        // a second later, changes the value in memory, and it reaches the file if the setup is
        // disposed.
        Assert.True(first.Fixture.Pass());
        var lastPassed = first.Clock.Now;
        first.Frame(0.5);
        if (closed)
        {
            first.Dispose();
        }

        using var second = new Setup(new SavableFixture(file));
        // The restart comes 300 seconds after the written pass. After a crash the file holds that
        // heartbeat, giving 300; after closing it holds the one 0.5 seconds later, giving 299.5.
        second.Clock.Now = lastPassed.AddMinutes(5);
        second.Frame(0);

        Assert.Equal(seconds, Assert.Single(second.Calls).Seconds, 1e-6);
    }

    [Theory]
    [InlineData(-1L)]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    [InlineData(3155378976000000000L)] // one tick past the last valid date
    public void A_stored_heartbeat_outside_the_range_of_dates_counts_as_absent(long stored)
    {
        using var setup = new Setup();
        // Stored after the detector was built but before its first frame, which is when the value
        // is read.
        setup.Fixture.Api.SaveLong(HeartbeatId, stored);

        // The first frame has to discard the bad value and store the current time, so the 0.5
        // second step after it stays below the limit.
        setup.Frame(0);
        setup.Frame(0.5);

        Assert.Empty(setup.Calls);
        Assert.Equal(setup.Clock.Now.Ticks, setup.Fixture.Api.GetLong(HeartbeatId, 0));
    }

    [Fact]
    public void A_failing_handler_still_leaves_the_heartbeat_current()
    {
        using var setup = new Setup();
        setup.Detector.Register(new Handler(setup.Calls, "fails", fails: true));
        setup.Frame(0);

        // The handler's exception passes through the detector and the time service to the caller.
        // The next frame reports nothing, which shows that the heartbeat was renewed despite the
        // failure; otherwise a gap of 10.02 seconds would call both handlers again.
        Assert.Throws<InvalidOperationException>(() => setup.Frame(10));
        setup.Frame(0.02);

        Assert.Equal(["h", "fails"], setup.Calls.Select(c => c.Name));
        Assert.Equal(setup.Clock.Now.Ticks, setup.Fixture.Api.GetLong(HeartbeatId, 0));
    }
}
