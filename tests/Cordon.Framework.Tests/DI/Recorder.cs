using Cordon.Engine.Routines;
using Template.Scripts.DI;
using Template.Scripts.RuntimeUtils;
using Template.Scripts.Signal;

namespace Cordon.Framework.Tests.DI;

/// <summary>An injected component that writes every hook it receives, as "name.hook", to a journal.</summary>
internal class Recorder : InjectedMono
{
    private readonly Journal _journal;

    public Recorder(Journal journal, string name)
    {
        _journal = journal;
        Name = name;
    }

    public string Name { get; }

    /// <summary>Extra work at the end of <see cref="OnSyncStart"/>.</summary>
    public Action<Recorder>? StartAction { get; init; }

    /// <summary>Extra work at the end of <see cref="OnSyncAfterStart"/>.</summary>
    public Action<Recorder>? AfterStartAction { get; init; }

    public SignalBus? Bus => SignalBus;

    public WaitSystem? Waits => WaitSystem;

    public override void OnSyncStart()
    {
        _journal.Write($"{Name}.start");
        StartAction?.Invoke(this);
    }

    public override void OnSyncAfterStart()
    {
        _journal.Write($"{Name}.after");
        AfterStartAction?.Invoke(this);
    }

    public override IEnumerator<Wait> OnSyncLastCallRoutine()
    {
        _journal.Write($"{Name}.routine");
        yield return Wait.NextFrame;
        _journal.Write($"{Name}.routine-end");
    }

    protected override void OnCreated() => _journal.Write($"{Name}.created");

    protected override void OnFrame() => _journal.Write($"{Name}.frame");
}
