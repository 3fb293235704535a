using System.Runtime.InteropServices;
using Cordon.Engine.Core;
using Cordon.Engine.UI;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>
/// The desktop window: opens a resizable, high-DPI aware window through raylib, then runs a runtime frame by frame
/// (input polled before each frame, the scene drawn and presented in the frame's draw phase) until the window is
/// closed, the game quits or the frame limit is reached. Everything here runs on the thread that opened the window.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private bool _open;
    private bool _pointerShown = true;
    private readonly PauseOverlay _pausePainter = new();
    private (int Width, int Height) _windowedSize;

    private GameWindow(WindowSettings settings)
    {
        Settings = settings;
        _open = true;
    }

    public WindowSettings Settings { get; }

    /// <summary>
    /// Opens the window. Returns null with <paramref name="error"/> set to one line when there is no display or the
    /// window cannot be created (raylib's own messages are kept quiet so that this line is all the user sees).
    /// </summary>
    public static GameWindow? TryOpen(WindowSettings settings, out string error)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!DisplayProbe.CanOpenWindow(out error))
        {
            return null;
        }
        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
            Raylib_cs.Raylib.SetConfigFlags(settings.VSync ? flags | ConfigFlags.VSyncHint : flags);
            Raylib_cs.Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
            if (!Raylib_cs.Raylib.IsWindowReady())
            {
                string display = Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "";
                error = $"cordon: could not open a window on display '{display}': set DISPLAY to a running display or run under xvfb-run";
                return null;
            }
        }
        catch (Exception failure) when (failure is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or SEHException)
        {
            error = $"cordon: could not start the graphics library ({failure.GetType().Name}: {failure.Message}); run under xvfb-run or install OpenGL drivers";
            return null;
        }
        Raylib_cs.Raylib.SetWindowMinSize(180, 320);
        WindowIcon.Apply(settings.IconPath);
        // Escape belongs to the game, not to closing the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        // Without it a click shorter than a frame is read once a frame, and lost.
        PointerButtonHook.TryInstall(out _);
        error = "";
        var window = new GameWindow(settings);
        if (settings.Fullscreen)
        {
            window.SetFullscreen(true);
        }
        return window;
    }

    /// <summary>The renderer that draws <paramref name="runtime"/> in this window (made on first call), to add overlay painters to.</summary>
    public SceneRenderer Attach(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var renderer = runtime.GetSystem(static r => new SceneRenderer(r));
        renderer.FrameRateOverride = Settings.TargetFrameRate;
        DisplayKeys.Of(runtime);
        if (Settings.Pausable && !renderer.HasOverlayPainter(_pausePainter))
        {
            GamePause.Of(runtime).KeysPause = true;
            renderer.AddOverlayPainter(_pausePainter);
        }
        return renderer;
    }

    /// <summary>True when every click reaches the game, also one shorter than a frame (see <see cref="PointerButtonHook"/>).</summary>
    public static bool HearsEveryClick => PointerButtonHook.Installed;

    /// <summary>
    /// Called each frame before the runtime ticks (not while paused): a scripted player sets the input here. While it
    /// is set, the window's devices are not read into the runtime.
    /// </summary>
    public Action<GameRuntime>? BeforeFrame { get; set; }

    /// <summary>Called after each frame was ticked, drawn and presented, with the renderer whose picture can be saved.</summary>
    public Action<GameRuntime, SceneRenderer>? AfterFrame { get; set; }

    /// <summary>
    /// Asked once a frame: true hides the system's mouse pointer over the window (the game draws its own). The pointer
    /// always shows while the game is paused.
    /// </summary>
    public Func<bool>? HidePointer { get; set; }

    /// <summary>
    /// Runs <paramref name="runtime"/> until the window closes, the game quits or <see cref="WindowSettings.MaxFrames"/>
    /// frames have run. Returns the renderer, whose last picture can be saved until it is disposed (before the window).
    /// </summary>
    public SceneRenderer Run(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!_open)
        {
            throw new InvalidOperationException("the window is closed");
        }
        var renderer = Attach(runtime);
        long frames = 0;
        while (Step(runtime, renderer))
        {
            frames++;
            if (runtime.QuitRequested || (Settings.MaxFrames > 0 && frames >= Settings.MaxFrames))
            {
                break;
            }
        }
        return renderer;
    }

    /// <summary>
    /// Runs one frame: polls the input into <paramref name="runtime"/>, then ticks it with the last frame's duration
    /// (the renderer draws and presents in the draw phase). False, without a frame, once the window was asked to close.
    /// </summary>
    public bool Step(GameRuntime runtime, SceneRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(renderer);
        if (Raylib_cs.Raylib.WindowShouldClose())
        {
            return false;
        }
        var box = CurrentLetterbox();
        renderer.Letterbox = box;
        if (BeforeFrame is null)
        {
            InputPoller.Poll(runtime.Input, box);
        }
        else
        {
            // A scripted player owns the input: the devices' changes would be edges against its own.
            runtime.Input.ScreenSize = new System.Numerics.Vector2(box.PixelWidth, box.PixelHeight);
        }
        var pause = GamePause.Of(runtime);
        if (Settings.Pausable && !Raylib_cs.Raylib.IsWindowFocused())
        {
            pause.Pause();
        }
        if (!pause.IsPaused)
        {
            BeforeFrame?.Invoke(runtime);
        }
        ShowPointer(pause.IsPaused || HidePointer is null || !HidePointer());
        runtime.Tick(Settings.FixedFrameTime > 0f ? Settings.FixedFrameTime : Raylib_cs.Raylib.GetFrameTime());
        if (DisplayKeys.Of(runtime).TakeFullscreenToggle())
        {
            SetFullscreen(!IsFullscreen);
        }
        AfterFrame?.Invoke(runtime, renderer);
        return true;
    }

    private void ShowPointer(bool show)
    {
        if (show == _pointerShown)
        {
            return;
        }
        _pointerShown = show;
        if (show)
        {
            Raylib_cs.Raylib.ShowCursor();
        }
        else
        {
            Raylib_cs.Raylib.HideCursor();
        }
    }

    /// <summary>Size of the window now, in screen units (for remembering it).</summary>
    public (int Width, int Height) Size => (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

    /// <summary>True while the window fills the screen (borderless, the picture letterboxed to the monitor's shape).</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>The window's size in screen units when it is not filling the screen (for remembering it).</summary>
    public (int Width, int Height) WindowedSize => IsFullscreen ? _windowedSize : Size;

    /// <summary>
    /// Fills the monitor with a borderless window, or goes back to the window as it was. A borderless window rather
    /// than a change of the display's mode: the desktop keeps its resolution, and the picture is letterboxed into it.
    /// </summary>
    public void SetFullscreen(bool on)
    {
        if (on == IsFullscreen)
        {
            return;
        }
        if (on)
        {
            _windowedSize = Size;
        }
        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        IsFullscreen = on;
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        Raylib_cs.Raylib.CloseWindow();
    }

    private static Letterbox CurrentLetterbox()
    {
        float scale = Raylib_cs.Raylib.GetWindowScaleDPI().X;
        return Letterbox.Fit(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), scale);
    }
}
