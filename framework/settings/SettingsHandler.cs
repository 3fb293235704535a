using Cordon.Engine.Core;
using Cordon.Engine.Sdk;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using Template.Scripts.DI;
using Template.Scripts.Levels;
using Template.Scripts.Ui;

namespace Template.Scripts.Settings;

/// <summary>
/// The settings panel: the haptics switch (kept in stored preferences) and the privacy policy. The settings UI
/// (<see cref="Root"/>) is shown only while the level is played; the panel (<see cref="View"/>) starts closed, its
/// open control toggles it, and a release of the pointer outside the UI closes it. While it is open the game stands
/// still (<see cref="GamePause.Hold"/>) and Esc closes it.
/// <para>
/// "Haptic" holds 1 when haptics are off; any other value, or none, means on. It is read afresh on every query.
/// The static <see cref="IsHaptic"/> reaches the runtime ticking on this thread.
/// </para>
/// </summary>
public sealed class SettingsHandler : InjectedMono
{
    /// <summary>Stored-preference key of the haptics flag.</summary>
    public const string HapticId = "Haptic";

    /// <summary>Stored-preference key of the flash setting: 1 when flashes (camera flashes, celebrations) are reduced.</summary>
    public const string ReduceFlashesId = "ReduceFlashes";

    private string _url = "";
    private SceneObject? _view;
    private SceneObject? _root;
    private SceneObject? _hapticOn;
    private SceneObject? _hapticOff;
    private SceneObject? _flashesFull;
    private SceneObject? _flashesReduced;
    private bool _isOpen;

    /// <summary>Whether haptics are on, for the runtime ticking on this thread.</summary>
    public static bool IsHaptic
    {
        get => GetHaptic(CurrentRuntime());
        set => SetHaptic(CurrentRuntime(), value);
    }

    /// <summary>The privacy policy address (authored; the build's setting).</summary>
    public string Url
    {
        get => _url;
        set => _url = value ?? "";
    }

    /// <summary>The settings panel (authored).</summary>
    public SceneObject? View
    {
        get => _view;
        set => _view = value;
    }

    /// <summary>The root of the settings UI, shown only while the level is played (optional, authored).</summary>
    public SceneObject? Root
    {
        get => _root;
        set => _root = value;
    }

    /// <summary>Shown while haptics are off; its control turns them on (authored).</summary>
    public SceneObject? HapticOn
    {
        get => _hapticOn;
        set => _hapticOn = value;
    }

    /// <summary>Shown while haptics are on; its control turns them off (authored).</summary>
    public SceneObject? HapticOff
    {
        get => _hapticOff;
        set => _hapticOff = value;
    }

    /// <summary>Shown while flashes are full; its control reduces them (optional, authored).</summary>
    public SceneObject? FlashesFull
    {
        get => _flashesFull;
        set => _flashesFull = value;
    }

    /// <summary>Shown while flashes are reduced; its control brings them back (optional, authored).</summary>
    public SceneObject? FlashesReduced
    {
        get => _flashesReduced;
        set => _flashesReduced = value;
    }

    /// <summary>Whether the panel is open.</summary>
    public bool IsOpen => _isOpen;

    /// <summary>Whether haptics are on in <paramref name="runtime"/>: stored "Haptic" is not exactly 1.</summary>
    public static bool GetHaptic(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Preferences.GetInt(HapticId, 0) != 1;
    }

    /// <summary>Stores 0 (on) or 1 (off) under "Haptic" in <paramref name="runtime"/>.</summary>
    public static void SetHaptic(GameRuntime runtime, bool on)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Preferences.SetInt(HapticId, on ? 0 : 1);
    }

    /// <summary>Whether flashes are reduced in <paramref name="runtime"/>: stored "ReduceFlashes" is 1. Off by default.</summary>
    public static bool GetReduceFlashes(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Preferences.GetInt(ReduceFlashesId, 0) == 1;
    }

    /// <summary>Stores 1 (reduced) or 0 (full) under "ReduceFlashes" in <paramref name="runtime"/>.</summary>
    public static void SetReduceFlashes(GameRuntime runtime, bool reduced)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Preferences.SetInt(ReduceFlashesId, reduced ? 1 : 0);
    }

    public override void OnSyncStart()
    {
        CloseView();
        UpdateView();
        _root?.SetActive(false);
        SignalBus?.Sub<StartMenu.OnStartLevel>(OnStart);
        SignalBus?.Sub<FinishLevelHandler.FinishSignal>(OnFinishLevel);
    }

    /// <summary>Opens the panel, or closes it when it is open.</summary>
    public void OpenView()
    {
        if (_isOpen)
        {
            CloseView();
            return;
        }
        _view?.SetActive(true);
        _isOpen = true;
        // The game stands still while the panel is open; Esc closes it instead of pausing over it.
        GamePause.Of(Runtime).Hold(this, CloseView);
    }

    public void CloseView()
    {
        _view?.SetActive(false);
        _isOpen = false;
        GamePause.Of(Runtime).Release(this);
    }

    /// <summary>Shows the control that fits the haptics flag: <see cref="HapticOff"/> while on, <see cref="HapticOn"/> while off.</summary>
    public void UpdateView()
    {
        bool on = GetHaptic(Runtime);
        _hapticOn?.SetActive(!on);
        _hapticOff?.SetActive(on);
        bool reduced = GetReduceFlashes(Runtime);
        _flashesFull?.SetActive(!reduced);
        _flashesReduced?.SetActive(reduced);
    }

    /// <summary>Bound to the flash switch while flashes are full: reduces them.</summary>
    public void OnReduceFlashes()
    {
        SetReduceFlashes(Runtime, true);
        UpdateView();
    }

    /// <summary>Bound to the flash switch while flashes are reduced: brings them back.</summary>
    public void OnFullFlashes()
    {
        SetReduceFlashes(Runtime, false);
        UpdateView();
    }

    public void OnEnableHaptic()
    {
        SetHaptic(Runtime, true);
        UpdateView();
    }

    public void OnDisableHaptic()
    {
        SetHaptic(Runtime, false);
        UpdateView();
    }

    /// <summary>
    /// Opens <see cref="Url"/> in the system's browser (a local page only inside the build's content folder); a
    /// refused address is logged as a warning.
    /// </summary>
    public void OpenPrivacyPolicy() => SdkServices.Of(Runtime).Browser.Open(_url, BuildSettings.Of(Runtime).PagesFolder);

    /// <summary>Shows the settings UI when the level starts.</summary>
    public void OnStart(StartMenu.OnStartLevel signal) => _root?.SetActive(true);

    /// <summary>Hides the settings UI when the level ends, whatever the outcome.</summary>
    public void OnFinishLevel(FinishLevelHandler.FinishSignal signal) => _root?.SetActive(false);

    // After the frame's other work, so the UI has already handled this release.
    protected override void OnAfterFrame()
    {
        if (!_isOpen || !Runtime.Input.PointerReleased)
        {
            return;
        }
        if (!UiHelper.IsOnUi())
        {
            CloseView();
            // The release that closed the panel is spent: it acts on nothing else.
            Runtime.Input.Swallow();
        }
        UpdateView();
    }

    private static GameRuntime CurrentRuntime() =>
        GameRuntime.Current ?? throw new InvalidOperationException("SettingsHandler.IsHaptic needs the runtime that is ticking on this thread");
}
