/*
 * Checks the delivery rules of `SignalBus`: order, duplicates, failing subscribers, clearing,
 * changes during a delivery, and receivers that are gone. Subscribers append to one shared list of
 * calls, so a single comparison covers both who ran and in which order. Errors the bus reports go
 * to an in-memory log sink, which the tests read back.
 */
using Cordon.Engine.Diagnostics;
using Cordon.Engine.SceneGraph;
using Cordon.Framework.Tests.DI;
using Template.Scripts.Signal;

namespace Cordon.Framework.Tests.Signal;

public class SignalBusTests
{
    /// <summary>
    /// Two signal types are needed to show that subscribers are kept apart by type and that one
    /// signal can be fired while another is being delivered.
    /// </summary>
    private readonly record struct Ping(int Value) : ISignal;

    private readonly record struct Other(string Text) : ISignal;

    private readonly MemoryLogSink _sink = new();
    private readonly SignalBus _bus;
    private readonly List<string> _calls = [];

    public SignalBusTests()
    {
        var log = new Log();
        log.AddSink(_sink);
        _bus = new SignalBus(log);
    }

    [Fact]
    public void Subscribers_run_in_subscription_order_and_a_duplicate_runs_in_both_positions()
    {
        Action<Ping> a = p => _calls.Add($"a{p.Value}");
        Action<Ping> b = p => _calls.Add($"b{p.Value}");

        // `Sub` and `Fire` return the bus itself, which is what makes the chain possible. The
        // first signal is fully delivered before the second, so the calls are a1, b1, a1 and then
        // a2, b2, a2.
        var returned = _bus.Sub(a).Sub(b).Sub(a).Fire(new Ping(1)).Fire(new Ping(2));

        Assert.Same(_bus, returned);
        Assert.Equal(["a1", "b1", "a1", "a2", "b2", "a2"], _calls);
    }

    [Fact]
    public void A_failing_subscriber_is_logged_with_its_stack_trace_and_the_others_still_run()
    {
        _bus.Sub<Ping>(_ => _calls.Add("first"))
            .Sub<Ping>(_ => Fail())
            .Sub<Ping>(_ => _calls.Add("third"))
            .Fire(new Ping(0));

        Assert.Equal(["first", "third"], _calls);
        var error = Assert.Single(_sink.TextsAt(LogLevel.Error));
        // The log entry has to name the method that threw, but must leave out the exception's
        // message.
        Assert.Contains(nameof(Fail), error, StringComparison.Ordinal);
        Assert.DoesNotContain("subscriber broke", error, StringComparison.Ordinal);
    }

    [Fact]
    public void After_clear_nothing_is_delivered_and_a_new_sub_starts_a_fresh_list()
    {
        _bus.Sub<Ping>(_ => _calls.Add("old")).Sub<Other>(_ => _calls.Add("old other"));

        _bus.Clear();
        _bus.Fire(new Ping(0)).Fire(new Other("x"));
        _bus.Sub<Ping>(_ => _calls.Add("new")).Fire(new Ping(0));

        Assert.Equal(["new"], _calls);
        Assert.Equal(1, _bus.CountOf<Ping>());
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void Changes_made_during_a_delivery_take_effect_from_the_next_fire_and_nested_fires_arrive_at_once()
    {
        Action<Ping> late = _ => _calls.Add("late");
        Action<Ping> removed = _ => _calls.Add("removed");
        _bus.Sub<Ping>(_ =>
        {
            _calls.Add("adder");
            // While the first `Ping` is delivered, `late` is added and `removed` is dropped, yet
            // that delivery keeps its list, so `removed` still runs. The nested `Other` is
            // delivered inside this call, ahead of `removed`. The second `Ping` adds `late` once
            // more, but runs just the one already present when it was fired.
            _bus.Sub(late).UnSub(removed).Fire(new Other("nested"));
        });
        _bus.Sub(removed);
        _bus.Sub<Other>(o => _calls.Add(o.Text));

        _bus.Fire(new Ping(0));
        Assert.Equal(["adder", "nested", "removed"], _calls);

        _calls.Clear();
        _bus.Fire(new Ping(0));
        Assert.Equal(["adder", "nested", "late"], _calls);
    }

    /// <summary>
    /// A scene component as receiver, so that destroying its object leaves the bus with a callback
    /// whose target is no longer alive.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public List<string>? Calls { get; init; }

        public void OnPing(Ping ping) => Calls!.Add("listener");
    }

    [Fact]
    public void Callbacks_without_a_live_receiver_are_skipped()
    {
        var fixture = SpineScene.Load(s => { });
        var listener = fixture.Scene.CreateObject("listener").AddComponent(new Listener { Calls = _calls });
        var local = "closure";
        // Three kinds of delegate: one on a static method, which has no target object, one on a
        // component, and a lambda whose target is the closure that holds `local`.
        _bus.Sub<Ping>(StaticHandler).Sub<Ping>(listener.OnPing).Sub<Ping>(_ => _calls.Add(local));

        _bus.Fire(new Ping(0));
        listener.SceneObject.Destroy();
        _bus.Fire(new Ping(0));
        fixture.Tick();
        _bus.Fire(new Ping(0));

        // Destruction happens at the end of the frame: until then the listener is still called.
        Assert.Equal(["listener", "closure", "listener", "closure", "closure"], _calls);
    }

    private static void StaticHandler(Ping ping) => throw new InvalidOperationException("a static method has no receiver and is never called");

    /// <summary>
    /// A named method rather than an inline throw, so that its name appears in the stack trace the
    /// test searches.
    /// </summary>
    private static void Fail() => throw new InvalidOperationException("subscriber broke");
}
