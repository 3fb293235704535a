using _Project.Scripts.Levels;
using Cordon.Engine.Core;
using Cordon.Engine.Input;
using Template.Scripts.Levels;

namespace Cordon.App;

/// <summary>
/// The demonstration mode (--autoplay): each level is played by its scripted solution through the same
/// <see cref="SolutionPlayer"/> the playthroughs use, as the window's input; once the win or loss screen has shown for
/// <see cref="ScreenPause"/> seconds, Enter presses its button, and the next level is played the same way. A level
/// without a solution file is left to the player.
/// </summary>
public sealed class Autoplay
{
    /// <summary>Seconds of game time a finish screen stays up before Enter presses its button.</summary>
    public const float ScreenPause = 2.5f;

    /// <summary>Seconds of game time per frame while playing itself: the playthroughs' frame time.</summary>
    public const float FrameTime = 0.02f;

    private ContentFolder _content;
    private SolutionPlayer? _player;
    private Cordon.Engine.SceneGraph.Scene? _scene;
    private float _screenShownFor;
    private bool _enterDown;

    /// <param name="content">The game's content, read and sound: its levels in build order with their solutions.</param>
    public Autoplay(ContentFolder content)
    {
        ArgumentNullException.ThrowIfNull(content);
        _content = content;
    }

    /// <summary>Plays the solutions of <paramref name="content"/> from the next scene on (after --watch read it again).</summary>
    public void Use(ContentFolder content)
    {
        ArgumentNullException.ThrowIfNull(content);
        _content = content;
        _scene = null;
    }

    /// <summary>Sets the input of <paramref name="runtime"/> for its coming frame of <paramref name="dt"/> seconds.</summary>
    public void BeforeTick(GameRuntime runtime, float dt)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scene = runtime.Scene;
        if (!ReferenceEquals(scene, _scene))
        {
            // A new level, or the same one again after a replay: its solution from the start.
            _scene = scene;
            _player = SolutionFor(scene.BuildIndex);
            _screenShownFor = 0f;
        }
        if (_player is null)
        {
            return;
        }
        var handler = scene.FindFirst<FinishLevelHandler>();
        bool screenUp = handler is not null && (handler.Success is { IsShown: true } || handler.Fail is { IsShown: true });
        if (!screenUp)
        {
            _player.BeforeTick(runtime, dt);
            return;
        }
        runtime.Input.SetPointer(runtime.Input.PointerPosition, false);
        _screenShownFor += dt;
        // One press: down for a frame, then up.
        bool press = _screenShownFor >= ScreenPause && !_enterDown;
        runtime.Input.SetKey(Key.Enter, press);
        _enterDown = press;
    }

    private SolutionPlayer? SolutionFor(int buildIndex)
    {
        // The content's levels leave the boot scene (build index 0) out.
        if (buildIndex <= 0 || buildIndex > _content.Levels.Count)
        {
            return null;
        }
        return _content.Levels[buildIndex - 1].Solution is { } solution ? new SolutionPlayer(solution) : null;
    }
}
