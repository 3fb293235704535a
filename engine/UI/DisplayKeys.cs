using Cordon.Engine.Core;
using Cordon.Engine.Input;

namespace Cordon.Engine.UI;

/// <summary>
/// The desktop's display keys, read first in the frame's input phase: F11 or Alt+Enter asks the window to switch
/// between a window and the full screen. The Enter of Alt+Enter is spent, so it presses nothing in the game. The
/// window takes the request after the frame (<see cref="TakeFullscreenToggle"/>); headless nothing takes it.
/// </summary>
public sealed class DisplayKeys : RuntimeSystem
{
    private bool _toggleRequested;

    private DisplayKeys(GameRuntime runtime) : base(runtime)
    {
    }

    /// <summary>The display keys of <paramref name="runtime"/>, created on first request.</summary>
    public static DisplayKeys Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetSystem(static r => new DisplayKeys(r));
    }

    public override FramePhase Phases => FramePhase.Input;

    /// <summary>Before the pause and the UI, so Alt+Enter never reaches them.</summary>
    public override int Order => -2000;

    /// <summary>True once, after F11 or Alt+Enter was pressed; clears the request.</summary>
    public bool TakeFullscreenToggle()
    {
        bool requested = _toggleRequested;
        _toggleRequested = false;
        return requested;
    }

    protected internal override void Run(FramePhase phase)
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.F11))
        {
            _toggleRequested = true;
        }
        if (input.GetKeyDown(Key.Enter) && (input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)))
        {
            _toggleRequested = true;
            input.Swallow(Key.Enter);
        }
    }
}
