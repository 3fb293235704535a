namespace Cordon.Engine.Raylib;

/// <summary>How the window opens and how long it runs.</summary>
public sealed class WindowSettings
{
    /// <summary>Width of the window in screen units (pixels at a display scale of 1).</summary>
    public int Width { get; init; } = 540;

    /// <summary>Height of the window in screen units.</summary>
    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Cordon";

    /// <summary>Quit after this many frames; 0 runs until the window is closed or the game quits.</summary>
    public long MaxFrames { get; init; }

    /// <summary>Wait for the display's refresh between frames (off for measuring the drawing's own cost).</summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Seconds of game time each frame lasts whatever the clock says (a scripted run plays the same as headless), or
    /// 0 to tick with the measured frame time.
    /// </summary>
    public float FixedFrameTime { get; init; }

    /// <summary>Frames a second to draw at for this run, whatever the scenes ask; 0 follows the scenes' target.</summary>
    public int TargetFrameRate { get; init; }

    /// <summary>Open filling the screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Esc and a lost focus pause the game with an overlay (off for measurements and tests that drive frames).</summary>
    public bool Pausable { get; init; } = true;

    /// <summary>A PNG file the last frame's picture is written to when the window closes, or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>A PNG file with the window's icon, or null for the window system's default.</summary>
    public string? IconPath { get; init; }
}
