using _Project.Scripts.System;
using Cordon.Engine.Input;
using Template.Scripts.DI;
using Template.Scripts.Levels;

namespace _Project.Scripts.Ui;

/// <summary>
/// R restarts the level at any time before it is won, through the loss screen's replay (so the restart is reported
/// and loaded the same way). Once the level is won R does nothing: the win screen's button leaves it, and a replay
/// there would pay the reward again without the progress.
/// </summary>
public sealed partial class RestartKey : InjectedMono
{
    /// <summary>The key that restarts.</summary>
    public const Key Restart = Key.R;

    [Inject]
    private LevelHelper? _levelHelper;
    [Inject(InjectionKind.Find)]
    private FinishLevelHandler? _finishHandler;

    protected override void OnFrame()
    {
        if (!Runtime.Input.GetKeyDown(Restart) || _levelHelper?.Outcome == LevelOutcome.Won || _finishHandler is null)
        {
            return;
        }
        _finishHandler.OnPressReplay();
    }
}
