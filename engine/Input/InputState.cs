using System.Numerics;

namespace Cordon.Engine.Input;

/// <summary>
/// What the player does this frame. The window (or a test) sets the raw state before each frame
/// with <see cref="SetPointer"/>, <see cref="SetKey"/> and <see cref="ScreenSize"/>; the runtime then
/// derives pressed and released edges against the previous frame.
/// Pointer positions are pixels with the origin at the top-left corner of the window, y pointing down.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyRaw = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private bool _pointerRaw;
    private bool _pointerTapQueued;
    private Vector2 _pointerRawPosition;

    /// <summary>Size of the drawing area in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Primary pointer position in pixels (top-left origin, y down).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The primary pointer went down during this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The primary pointer is down this frame.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer went up during this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Raw pointer state for the coming frame: where it is and whether it is down.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        _pointerRawPosition = position;
        _pointerRaw = down;
    }

    /// <summary>Moves the pointer without changing whether it is down.</summary>
    public void MovePointer(Vector2 position) => _pointerRawPosition = position;

    /// <summary>
    /// A press and release that both happened between two frames: the coming frame reports the press and
    /// the frame after it the release, so that a short tap is never lost.
    /// </summary>
    public void QueueTap(Vector2 position)
    {
        _pointerRawPosition = position;
        _pointerTapQueued = true;
    }

    /// <summary>Raw state of a key for the coming frame.</summary>
    public void SetKey(Key key, bool down) => _keyRaw[(int)key] = down;

    /// <summary>Releases every key and the pointer (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keyRaw);
        _pointerRaw = false;
    }

    /// <summary>The key went down during this frame.</summary>
    public bool GetKeyDown(Key key) => _keyDown[(int)key];

    /// <summary>The key is held this frame.</summary>
    public bool GetKey(Key key) => _keyHeld[(int)key];

    /// <summary>The key went up during this frame.</summary>
    public bool GetKeyUp(Key key) => _keyUp[(int)key];

    /// <summary>Any key is held this frame.</summary>
    public bool AnyKey
    {
        get
        {
            foreach (bool held in _keyHeld)
            {
                if (held)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Derives this frame's edges from the raw state. Called by the runtime at the start of a frame.</summary>
    internal void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            bool was = _keyHeld[i];
            bool now = _keyRaw[i];
            _keyDown[i] = now && !was;
            _keyUp[i] = was && !now;
            _keyHeld[i] = now;
        }
        bool pointerNow = _pointerRaw;
        if (_pointerTapQueued)
        {
            // Held for this frame, released on the next.
            pointerNow = true;
            _pointerTapQueued = false;
        }
        PointerPressed = pointerNow && !PointerHeld;
        PointerReleased = PointerHeld && !pointerNow;
        PointerHeld = pointerNow;
        PointerPosition = _pointerRawPosition;
    }
}
