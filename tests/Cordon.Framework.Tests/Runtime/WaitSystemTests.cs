/*
 * Checks when WaitSystem calls back and what ends a wait early: no time at all, several waits at
 * once, a failing callback, a destroyed caller, a stopped handle and a scene load. Tests ask for
 * waits on the system found in a loaded scene, tick a number of frames, and then look at the
 * recorded calls or times and the log.
 */
using Cordon.Engine.Diagnostics;
using Cordon.Engine.SceneGraph;
using Cordon.Framework.Tests.DI;
using Template.Scripts.RuntimeUtils;

namespace Cordon.Framework.Tests.Runtime;

public class WaitSystemTests
{
    private readonly List<string> _calls = [];

    private static (SpineScene Fixture, WaitSystem Waits) LoadSystem()
    {
        var fixture = SpineScene.Load(s => SpineScene.AddSystem(s));
        return (fixture, fixture.Scene.FindFirst<WaitSystem>()!);
    }

    /// <summary>Asks for one wait from inside its first frame's per-frame callback and records both frames.</summary>
    private sealed class Asker : Behaviour
    {
        public float Seconds { get; init; }

        /// <summary>
        /// -1 means not yet, since frame counts are not negative. OnFrame also uses it to ask only
        /// once.
        /// </summary>
        public long AskedIn { get; private set; } = -1;

        public long CalledIn { get; private set; } = -1;

        public bool CalledInsideTheCall { get; private set; }

        protected override void OnFrame()
        {
            if (AskedIn >= 0)
            {
                return;
            }
            AskedIn = Runtime.Time.FrameCount;
            // The callback captures this variable itself, not its value. It reads true only if the
            // callback runs before WaitRoutine returns.
            bool inside = true;
            Scene.FindFirst<WaitSystem>()!.WaitRoutine(Seconds, () =>
            {
                CalledInsideTheCall = inside;
                CalledIn = Runtime.Time.FrameCount;
            });
            inside = false;
        }
    }

    /// <summary>
    /// Zero, a negative time and NaN are all treated as no time: the callback comes exactly one
    /// frame after the request.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_wait_of_no_time_calls_back_in_a_later_frame_never_inside_the_call(float seconds)
    {
        var fixture = SpineScene.Load(s =>
        {
            SpineScene.AddSystem(s);
            SpineScene.Add(s, "asker", new Asker { Seconds = seconds });
        });
        fixture.Tick();

        var asker = fixture.Scene.FindFirst<Asker>()!;
        Assert.Equal(asker.AskedIn + 1, asker.CalledIn);
        Assert.False(asker.CalledInsideTheCall);
    }

    [Fact]
    public void Waits_of_one_and_two_seconds_call_back_in_order_a_second_apart()
    {
        var (fixture, waits) = LoadSystem();
        var times = new List<(string Name, float At)>();
        float start = fixture.Runtime.Time.Time;
        // The longer wait is asked for first, so the order of the calls must follow the time due,
        // not the order of the requests.
        waits.WaitRoutine(2f, () => times.Add(("two", fixture.Runtime.Time.Time - start)));
        waits.WaitRoutine(1f, () => times.Add(("one", fixture.Runtime.Time.Time - start)));

        fixture.Tick(110);

        Assert.Equal(["one", "two"], times.Select(t => t.Name));
        Assert.InRange(times[0].At, 1f - 1e-4f, 1f + SpineScene.FrameTime);
        Assert.InRange(times[1].At, 2f - 1e-4f, 2f + SpineScene.FrameTime);
    }

    [Fact]
    public void A_failing_callback_is_logged_with_its_stack_trace_and_does_not_disturb_another()
    {
        var (fixture, waits) = LoadSystem();
        // Due at the same time as the next wait and ahead of it, so an exception that escaped
        // would keep "second" from being called.
        waits.WaitRoutine(0.5f, static () => Fail());
        waits.WaitRoutine(0.5f, () => _calls.Add("second"));
        // A null callback must pass without an error, or the single error expected below would not
        // be the only one.
        waits.WaitFrameRoutine(null!);

        fixture.Tick(30);

        Assert.Equal(["second"], _calls);
        var error = Assert.Single(fixture.Errors);
        Assert.Contains(nameof(Fail), error, StringComparison.Ordinal);
        // The log entry names the method that threw but leaves out the exception's message.
        Assert.DoesNotContain("callback broke", error, StringComparison.Ordinal);
    }

    private sealed class Caller : Behaviour
    {
        public List<string>? Calls { get; init; }

        public void Own() => Calls!.Add("method of the destroyed caller");
    }

    [Fact]
    public void A_destroyed_caller_does_not_end_its_waits_but_its_own_methods_are_not_called()
    {
        var (fixture, waits) = LoadSystem();
        var caller = fixture.Scene.CreateObject("caller").AddComponent(new Caller { Calls = _calls });
        var calls = _calls;
        waits.WaitRoutine(0.1f, () => calls.Add("closure"));
        // This delegate's target is the component itself, unlike the closure above, which holds
        // only the list. Once the caller is destroyed, the first is dropped and the second still
        // runs.
        waits.WaitRoutine(0.1f, caller.Own);
        caller.SceneObject.Destroy();

        fixture.Tick(10);

        Assert.Equal(["closure"], _calls);
    }

    [Fact]
    public void A_scene_load_or_a_stopped_handle_ends_a_wait_without_its_callback()
    {
        var (fixture, waits) = LoadSystem();
        var stopped = waits.WaitRoutine(0.1f, () => _calls.Add("stopped"));
        waits.WaitFrameRoutine(() => _calls.Add("frame"));
        waits.WaitRoutine(0.1f, () => _calls.Add("scene gone"));
        waits.StopRoutine(stopped);

        // One frame is enough for the frame wait but not for the 0.1 s wait, which is still
        // pending when the next scene replaces this one.
        fixture.Tick();
        fixture.LoadNext(s => SpineScene.AddSystem(s));
        fixture.Tick(20);

        Assert.Equal(["frame"], _calls);
        // Waits cut short must end quietly, without a warning or an error.
        Assert.DoesNotContain(fixture.Log.Entries, e => e.Level != LogLevel.Message);
    }

    /// <summary>
    /// A named method, so that the stack trace in the log has a name to look for.
    /// </summary>
    private static void Fail() => throw new InvalidOperationException("callback broke");
}
