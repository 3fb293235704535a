using Cordon.Engine.Core;

namespace _Project.Scripts.Ui;

/// <summary>
/// Whether the hand cursor shows, kept in stored preferences under "HandCursor" (1 on, 0 off). Without a stored
/// value it is off on a desktop, where the system pointer shows, and on elsewhere.
/// </summary>
public static class HandCursorSetting
{
    /// <summary>Stored-preference key of the setting.</summary>
    public const string HandCursorPrefsId = "HandCursor";

    /// <summary>Whether the hand cursor is switched on for <paramref name="runtime"/>.</summary>
    public static bool IsOn(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        int fallback = runtime.Options.IsDesktop ? 0 : 1;
        return runtime.Preferences.GetInt(HandCursorPrefsId, fallback) != 0;
    }

    /// <summary>Stores the setting; a cursor already in the scene follows it on its next frame.</summary>
    public static void Set(GameRuntime runtime, bool on)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Preferences.SetInt(HandCursorPrefsId, on ? 1 : 0);
    }
}
