using Template.Scripts.Levels;
using Template.Scripts.Ui;

namespace Cordon.Game.Tests.Character;

internal sealed partial class ReporterScene
{
    /// <summary>The level starts: fires the start signal on the scene's bus, as the start screen does.</summary>
    public void StartLevel() => Listener.Bus!.Fire(new StartMenu.OnStartLevel());

    /// <summary>The finish signals fired so far.</summary>
    public List<FinishLevelHandler.FinishSignal> Finishes { get; } = [];

    internal sealed partial class SignalListener
    {
        public Template.Scripts.Signal.SignalBus? Bus => SignalBus;

        partial void SubscribeMore() => SignalBus!.Sub<FinishLevelHandler.FinishSignal>(data =>
        {
            owner.Finishes.Add(data);
            owner.Write(data.IsWin ? "win" : "loss");
        });
    }
}
