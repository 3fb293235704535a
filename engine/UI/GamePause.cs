using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Input;

namespace Cordon.Engine.UI;

/// <summary>
/// The game's pause, run first in the frame's input phase. While paused, game time stands still and the game sees no
/// input at all: the pause reads the frame's input itself and then spends it (<see cref="InputState.Swallow()"/>), so
/// neither the press that paused nor the one that resumed acts on the game afterwards. Its overlay, "Paused" with a
/// Resume and a Quit button and below them the sound and music volumes, is drawn by the window from
/// <see cref="IsPaused"/>, <see cref="Focused"/>, <see cref="ButtonRect"/> and <see cref="VolumeRect"/>.
/// <para>
/// With <see cref="KeysPause"/> on, Esc or the gamepad's Start pauses; while paused Esc or Start resumes, Up and
/// Down (or the d-pad) move the focus between the buttons and the volume rows, Left and Right change the focused
/// row's volume, Enter, Space or the south button presses the focused one,
/// Q quits, and a press of the pointer on a button presses it. Another overlay may hold the game still without the pause's overlay
/// (<see cref="Hold"/>, the settings panel): while it is open Esc closes it instead, and <see cref="Pause"/> does
/// nothing, so only one overlay shows at a time.
/// </para>
/// </summary>
public sealed partial class GamePause : RuntimeSystem
{
    /// <summary>The title the overlay shows.</summary>
    public const string Title = "Paused";

    /// <summary>The buttons' labels, in focus order.</summary>
    public static readonly string[] Labels = ["Resume", "Quit"];

    /// <summary>Index of the Resume button.</summary>
    public const int ResumeButton = 0;

    /// <summary>Index of the Quit button.</summary>
    public const int QuitButton = 1;

    private readonly List<(object Owner, Action? OnEscape)> _holders = [];
    private float _timeScaleBeforeHold = 1f;
    private bool _stillApplied;

    private GamePause(GameRuntime runtime) : base(runtime)
    {
    }

    /// <summary>The pause of <paramref name="runtime"/>, created on first request.</summary>
    public static GamePause Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetSystem(static r => new GamePause(r));
    }

    public override FramePhase Phases => FramePhase.Input;

    /// <summary>Before the event system, so that nothing else reads a paused frame's input.</summary>
    public override int Order => -1000;

    /// <summary>Whether Esc and the gamepad's Start pause the game (the window switches this on; off headless by default).</summary>
    public bool KeysPause { get; set; }

    /// <summary>True while the pause's own overlay is up.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True while game time stands still: paused, or held by another overlay.</summary>
    public bool IsStill => IsPaused || _holders.Count > 0;

    /// <summary>True while another overlay holds the game (see <see cref="Hold"/>).</summary>
    public bool IsHeld => _holders.Count > 0;

    /// <summary>The focused button of the overlay (Enter presses it): <see cref="ResumeButton"/> or <see cref="QuitButton"/>.</summary>
    public int Focused { get; private set; }

    /// <summary>
    /// Pauses with the overlay, keeping the time scale to restore, and spends the input held now. Does nothing while
    /// another overlay holds the game (it is already still, and its own overlay is the one that shows).
    /// </summary>
    public void Pause()
    {
        if (IsPaused || IsHeld)
        {
            return;
        }
        IsPaused = true;
        Focused = ResumeButton;
        Runtime.Input.Swallow();
        ApplyStill();
    }

    /// <summary>Resumes with the time scale the game had; what is held now stays spent until released.</summary>
    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }
        IsPaused = false;
        Runtime.Input.Swallow();
        ApplyStill();
    }

    /// <summary>
    /// Holds game time still while <paramref name="owner"/>'s overlay is open, without the pause's overlay;
    /// <paramref name="onEscape"/> (optional) is what Esc or Start does meanwhile (close it). A second hold by the
    /// same owner changes nothing.
    /// </summary>
    public void Hold(object owner, Action? onEscape = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        foreach (var holder in _holders)
        {
            if (ReferenceEquals(holder.Owner, owner))
            {
                return;
            }
        }
        _holders.Add((owner, onEscape));
        ApplyStill();
    }

    /// <summary>Ends <paramref name="owner"/>'s hold; game time runs again once nothing holds it.</summary>
    public void Release(object owner)
    {
        for (int i = 0; i < _holders.Count; i++)
        {
            if (ReferenceEquals(_holders[i].Owner, owner))
            {
                _holders.RemoveAt(i);
                ApplyStill();
                return;
            }
        }
    }

    /// <summary>
    /// Button <paramref name="index"/> of the overlay in a picture of <paramref name="width"/>×<paramref name="height"/>
    /// pixels (top-left origin, y down): x, y, width, height.
    /// </summary>
    public static (float X, float Y, float Width, float Height) ButtonRect(int index, float width, float height)
    {
        float w = width * 0.56f;
        float h = height * 0.075f;
        return ((width - w) / 2f, height * 0.45f + index * h * 1.4f, w, h);
    }

    protected internal override void Run(FramePhase phase)
    {
        var input = Runtime.Input;
        if (!IsPaused)
        {
            if (KeysPause && (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.Start)))
            {
                if (_holders.Count > 0)
                {
                    // One overlay at a time: Esc closes the one that is open.
                    var onEscape = _holders[^1].OnEscape;
                    input.Swallow(Key.Escape);
                    input.Swallow(GamepadButton.Start);
                    onEscape?.Invoke();
                }
                else
                {
                    Pause();
                }
            }
            return;
        }
        ReadPausedInput(input);
        input.Swallow();
    }

    private void ReadPausedInput(InputState input)
    {
        if (input.GetKeyDown(Key.Q))
        {
            Runtime.Quit();
            return;
        }
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.Start))
        {
            Resume();
            return;
        }
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetButtonDown(GamepadButton.DpadUp) || input.GetKeyDown(Key.Tab) && input.GetKey(Key.LeftShift))
        {
            Focused = Math.Max(0, Focused - 1);
        }
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.GetButtonDown(GamepadButton.DpadDown) || input.GetKeyDown(Key.Tab))
        {
            Focused = Math.Min(FocusCount - 1, Focused + 1);
        }
        if (ReadVolumeInput(input))
        {
            return;
        }
        if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButton.South)) && Focused < Labels.Length)
        {
            PressButton(Focused);
            return;
        }
        // A press on a button presses it at once: the pause spends every press, so no release would reach it.
        if (input.PointerPressed && !input.PointerHeldByKeys)
        {
            Vector2 point = input.PointerPosition;
            for (int i = 0; i < Labels.Length; i++)
            {
                var (x, y, w, h) = ButtonRect(i, input.ScreenSize.X, input.ScreenSize.Y);
                if (point.X >= x && point.X <= x + w && point.Y >= y && point.Y <= y + h)
                {
                    PressButton(i);
                    return;
                }
            }
        }
    }

    private void PressButton(int index)
    {
        if (index == QuitButton)
        {
            Runtime.Quit();
        }
        else
        {
            Resume();
        }
    }

    /// <summary>The overlays that held the game belong to the scene going away: their holds end with it.</summary>
    protected internal override void OnSceneUnloading(SceneGraph.Scene scene)
    {
        _holders.Clear();
        ApplyStill();
    }

    private void ApplyStill()
    {
        bool still = IsStill;
        if (still == _stillApplied)
        {
            return;
        }
        _stillApplied = still;
        if (still)
        {
            _timeScaleBeforeHold = Runtime.Time.TimeScale;
            Runtime.Time.TimeScale = 0f;
        }
        else
        {
            Runtime.Time.TimeScale = _timeScaleBeforeHold;
        }
    }
}
