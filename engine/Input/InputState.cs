using System.Numerics;

namespace Cordon.Engine.Input;

/// <summary>
/// What the player does this frame. The window (or a test) reports the devices between frames, each change of the
/// pointer, a key or a gamepad button as it happened (<see cref="SetPointer"/>, <see cref="SetKey"/>,
/// <see cref="SetButton"/>); the runtime takes them at the start of each frame as pressed and released edges, in
/// order. Each source changes at most once a frame, so a press and release that fell between the same two frames
/// are both seen: the press (held for that frame, for every reader that asks), then the release in the next frame.
/// Enter and the gamepad's south button also press the primary pointer while they are held, so that every reader
/// of the pointer sees the same press from the keyboard or a pad. Pointer positions are pixels of the picture, origin
/// at its top-left corner, y down.
/// </summary>
public sealed partial class InputState
{
    private const int EdgeCapacity = 256;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly Source _keys = new(KeyCount);
    private readonly Source _buttons = new(ButtonCount);
    private readonly Source _mouse = new(1);
    private readonly InputEdge[] _edges = new InputEdge[EdgeCapacity];
    private int _edgeHead;
    private int _edgeCount;
    private Vector2 _pointerRawPosition;

    /// <summary>Size of the drawing area in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Primary pointer position in pixels (top-left origin, y down).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// Whether the pointer is over the window (set by the window each frame; true by default and without a window): a
    /// cursor drawn by the game hides while it is not.
    /// </summary>
    public bool PointerInWindow { get; set; } = true;

    /// <summary>The primary pointer went down during this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The primary pointer is down this frame (the pointer itself, Enter or the gamepad's south button).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer went up during this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>
    /// True while the primary pointer is held by Enter or the gamepad's south button rather than by the pointer
    /// itself: such a press has no place of its own (the UI presses its focused button instead).
    /// </summary>
    public bool PointerHeldByKeys { get; private set; }

    /// <summary>The gamepad's left stick: x to the right, y up, each from -1 to 1 (zero without a gamepad).</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Whether a gamepad is connected.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>
    /// Reports the pointer between frames: where it is and whether it is down. A change of down queues an edge at
    /// <paramref name="position"/>; the coming frames take the queued edges in order.
    /// </summary>
    public void SetPointer(Vector2 position, bool down)
    {
        _pointerRawPosition = position;
        if (_mouse.Tail[0] != down)
        {
            Enqueue(InputSource.Pointer, 0, down, position);
        }
    }

    /// <summary>Moves the pointer without changing whether it is down.</summary>
    public void MovePointer(Vector2 position) => _pointerRawPosition = position;

    /// <summary>
    /// A press and release that both happened between two frames: the coming frame reports the press and
    /// the frame after it the release, so that a short tap is never lost.
    /// </summary>
    public void QueueTap(Vector2 position)
    {
        SetPointer(position, false);
        SetPointer(position, true);
        SetPointer(position, false);
    }

    /// <summary>Reports a key between frames; a change queues an edge.</summary>
    public void SetKey(Key key, bool down)
    {
        if (_keys.Tail[(int)key] != down)
        {
            Enqueue(InputSource.Key, (int)key, down, _pointerRawPosition);
        }
    }

    /// <summary>Reports a gamepad button between frames; a change queues an edge.</summary>
    public void SetButton(GamepadButton button, bool down)
    {
        if (_buttons.Tail[(int)button] != down)
        {
            Enqueue(InputSource.Button, (int)button, down, _pointerRawPosition);
        }
    }

    /// <summary>Releases every key, button and the pointer (the window lost focus): the game sees each release.</summary>
    public void ReleaseAll()
    {
        SetPointer(_pointerRawPosition, false);
        for (int i = 0; i < KeyCount; i++)
        {
            SetKey((Key)i, false);
        }
        for (int i = 0; i < ButtonCount; i++)
        {
            SetButton((GamepadButton)i, false);
        }
        LeftStick = Vector2.Zero;
    }

    /// <summary>The key went down during this frame.</summary>
    public bool GetKeyDown(Key key) => _keys.Down[(int)key];

    /// <summary>The key is held this frame.</summary>
    public bool GetKey(Key key) => _keys.Held[(int)key];

    /// <summary>The key went up during this frame.</summary>
    public bool GetKeyUp(Key key) => _keys.Up[(int)key];

    /// <summary>The gamepad button went down during this frame.</summary>
    public bool GetButtonDown(GamepadButton button) => _buttons.Down[(int)button];

    /// <summary>The gamepad button is held this frame.</summary>
    public bool GetButton(GamepadButton button) => _buttons.Held[(int)button];

    /// <summary>The gamepad button went up during this frame.</summary>
    public bool GetButtonUp(GamepadButton button) => _buttons.Up[(int)button];

    /// <summary>Any key is held this frame.</summary>
    public bool AnyKey
    {
        get
        {
            foreach (bool held in _keys.Held)
            {
                if (held)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Spends everything held now: from here on no reader sees it held, and its release is not reported (a press
    /// that paused the game, resumed it or pressed a button must not also act on what comes after). Edges still
    /// queued are spent with it. Later presses are seen as usual.
    /// </summary>
    public void Swallow()
    {
        _edgeCount = 0;
        _keys.SwallowAll();
        _buttons.SwallowAll();
        _mouse.SwallowAll();
        UpdatePointer(reportEdges: false);
    }

    /// <summary>Spends one key as <see cref="Swallow()"/> does, leaving the rest as they are.</summary>
    public void Swallow(Key key)
    {
        RemoveQueued(InputSource.Key, (int)key);
        _keys.SwallowOne((int)key);
        UpdatePointer(reportEdges: false);
    }

    /// <summary>Spends one gamepad button as <see cref="Swallow()"/> does, leaving the rest as they are.</summary>
    public void Swallow(GamepadButton button)
    {
        RemoveQueued(InputSource.Button, (int)button);
        _buttons.SwallowOne((int)button);
        UpdatePointer(reportEdges: false);
    }

    /// <summary>Takes this frame's edges from the queue, at most one per source. Called by the runtime at the start of a frame.</summary>
    internal void BeginFrame()
    {
        _keys.BeginFrame();
        _buttons.BeginFrame();
        _mouse.BeginFrame();
        bool pointerQueued = false;
        int kept = 0;
        for (int i = 0; i < _edgeCount; i++)
        {
            var edge = _edges[(_edgeHead + i) % EdgeCapacity];
            var source = SourceOf(edge.Source);
            if (source.Changed[edge.Index])
            {
                // This source already changed this frame: its next change waits a frame (the others go on).
                _edges[(_edgeHead + kept) % EdgeCapacity] = edge;
                kept++;
                pointerQueued |= edge.Source == InputSource.Pointer;
                continue;
            }
            source.Apply(edge.Index, edge.Down);
            if (edge.Source == InputSource.Pointer)
            {
                PointerPosition = edge.Position;
            }
        }
        _edgeCount = kept;
        if (!pointerQueued)
        {
            PointerPosition = _pointerRawPosition;
        }
        UpdatePointer(reportEdges: true);
    }

    private void UpdatePointer(bool reportEdges)
    {
        bool was = PointerHeld;
        bool byKeys = _keys.Held[(int)Key.Enter] || _buttons.Held[(int)GamepadButton.South];
        bool now = _mouse.Held[0] || byKeys;
        PointerPressed = reportEdges ? now && !was : PointerPressed && now;
        PointerReleased = reportEdges && was && !now;
        PointerHeld = now;
        PointerHeldByKeys = now && !_mouse.Held[0];
    }

    private Source SourceOf(InputSource source) => source switch
    {
        InputSource.Key => _keys,
        InputSource.Button => _buttons,
        _ => _mouse,
    };

    private void Enqueue(InputSource source, int index, bool down, Vector2 position)
    {
        SourceOf(source).Tail[index] = down;
        if (_edgeCount == EdgeCapacity)
        {
            // Far more changes than frames can take: the oldest takes effect at once, unreported.
            ref readonly var oldest = ref _edges[_edgeHead];
            SourceOf(oldest.Source).Held[oldest.Index] = oldest.Down;
            _edgeHead = (_edgeHead + 1) % EdgeCapacity;
            _edgeCount--;
        }
        _edges[(_edgeHead + _edgeCount) % EdgeCapacity] = new InputEdge(source, index, down, position);
        _edgeCount++;
    }

    private void RemoveQueued(InputSource source, int index)
    {
        int kept = 0;
        for (int i = 0; i < _edgeCount; i++)
        {
            var edge = _edges[(_edgeHead + i) % EdgeCapacity];
            if (edge.Source != source || edge.Index != index)
            {
                _edges[(_edgeHead + kept) % EdgeCapacity] = edge;
                kept++;
            }
        }
        _edgeCount = kept;
    }
}
