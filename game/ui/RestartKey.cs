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
public sealed class RestartKey : InjectedMono
{
    /// <summary>The key that restarts.</summary>
    public const Key Restart = Key.R;

    private LevelHelper? _levelHelper;
    private FinishLevelHandler? _finishHandler;

    protected override void OnFrame()
    {
        if (!Runtime.Input.GetKeyDown(Restart) || _levelHelper?.Outcome == LevelOutcome.Won || _finishHandler is null)
        {
            return;
        }
        _finishHandler.OnPressReplay();
    }

    protected override void DeclareInjectionPoints(InjectionPointList points)
    {
        points
            .Add<RestartKey, LevelHelper>(InjectionKind.In, nameof(_levelHelper), static (c, v) => c._levelHelper = v)
            .Add<RestartKey, FinishLevelHandler>(InjectionKind.Find, nameof(_finishHandler), static (c, v) => c._finishHandler = v);
        base.DeclareInjectionPoints(points);
    }
}
