using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;
using Template.Scripts.Levels;

namespace Template.Scripts.Ui;

/// <summary>The money panel: hidden at the start, shown on the level start, hidden again on the finish, whatever the outcome.</summary>
public sealed class MoneyView : InjectedMono
{
    private SceneObject? _root;

    /// <summary>The money panel (authored).</summary>
    public SceneObject? Root
    {
        get => _root;
        set => _root = value;
    }

    public override void OnSyncStart()
    {
        _root?.SetActive(false);
        SignalBus?.Sub<StartMenu.OnStartLevel>(OnStart);
        SignalBus?.Sub<FinishLevelHandler.FinishSignal>(OnFinish);
    }

    private void OnStart(StartMenu.OnStartLevel signal) => _root?.SetActive(true);

    private void OnFinish(FinishLevelHandler.FinishSignal signal) => _root?.SetActive(false);
}
