using System.Numerics;
using _Project.Scripts.Ui;
using Cordon.Engine.Core;
using Cordon.Engine.Input;
using Cordon.Engine.Mathematics;
using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.Levels;

/// <summary>
/// Plays a <see cref="Solution"/> through the real pointer, as a player's finger would, one call of
/// <see cref="BeforeTick"/> before each frame: it taps the screen to start the level (and taps once more when the
/// tutorial hint is up), then holds the joystick deflected as the solution says, releasing it where the stick is at
/// rest. A new press lands in the joystick's middle and the deflection follows from the next frame on, since the
/// joystick measures the drag from where it was pressed.
/// </summary>
public sealed class SolutionPlayer(Solution solution)
{
    private enum Phase
    {
        Starting,
        Tutorial,
        Playing,
    }

    // A tap: pressed one frame, released the next, then a pause before the next try.
    private const int TapCycle = 4;

    private Phase _phase;
    private Scene? _scene;
    private GameUi? _gameUi;
    private int _tapFrame;
    private bool _pressed;

    /// <summary>Seconds of game time played since the level started, or 0 before.</summary>
    public float PlayedTime { get; private set; }

    /// <summary>True once the level has been started by the tap (and the tutorial hint, if any, dismissed).</summary>
    public bool Started => _phase == Phase.Playing;

    /// <summary>True once the solution's segments are all played.</summary>
    public bool Finished => Started && PlayedTime >= solution.Duration;

    /// <summary>Sets the pointer for the coming frame of <paramref name="runtime"/>'s current scene, which will last <paramref name="dt"/> seconds of game time.</summary>
    public void BeforeTick(GameRuntime runtime, float dt)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var input = runtime.Input;
        var scene = runtime.Scene;
        var tapPoint = new Vector2(input.ScreenSize.X * 0.5f, input.ScreenSize.Y * 0.7f);
        // Looked up once a scene (a walk over all its objects), again only while it is not there yet.
        if (!ReferenceEquals(scene, _scene) || _gameUi is not { IsAlive: true })
        {
            _scene = scene;
            _gameUi = scene.FindFirst<GameUi>();
        }
        var gameUi = _gameUi;
        if (_phase == Phase.Starting)
        {
            // The level has started when the in-game panel shows; until then the start screen waits for a tap.
            if (gameUi?.View is not { ActiveSelf: true })
            {
                Tap(input, tapPoint);
                return;
            }
            _phase = Phase.Tutorial;
            _tapFrame = 0;
        }
        if (_phase == Phase.Tutorial)
        {
            if (scene.FindFirst<ClickTutorialUi>() is { IsActive: true } && _tapFrame < TapCycle * 3)
            {
                Tap(input, tapPoint);
                return;
            }
            if (input.PointerHeld)
            {
                input.SetPointer(tapPoint, false);
                return;
            }
            _phase = Phase.Playing;
        }

        var joystick = gameUi?.Joystick;
        var stick = solution.StickAt(PlayedTime);
        PlayedTime += dt;
        if (joystick is null || stick == Vector2.Zero)
        {
            input.SetPointer(tapPoint, false);
            _pressed = false;
            return;
        }
        var centre = joystick.RectTransform.ScreenPosition;
        if (!_pressed)
        {
            input.SetPointer(centre, true);
            _pressed = true;
            return;
        }
        float radius = StableMath.Length(StableMath.TransformDirection(new Vector2(joystick.EffectiveRadius, 0f), joystick.RectTransform.LocalToScreen));
        // Screen y grows downwards; the stick's vertical axis upwards.
        input.SetPointer(centre + new Vector2(stick.X * radius, -stick.Y * radius), true);
    }

    private void Tap(InputState input, Vector2 point)
    {
        input.SetPointer(point, _tapFrame % TapCycle == 0);
        _tapFrame++;
    }
}
