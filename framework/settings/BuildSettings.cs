using Cordon.Engine.Core;

namespace Template.Scripts.Settings;

/// <summary>
/// Values of the build rather than of the code: the app's attribution token and the privacy-policy address. A game
/// reads them from its content (<see cref="BuildSettingsFile"/>) and installs them on its runtime before the boot
/// scene loads.
/// </summary>
public sealed class BuildSettings
{
    /// <summary>No token (the attribution SDK is not started) and no privacy address.</summary>
    public static readonly BuildSettings Empty = new("", "");

    /// <summary>The two values; <paramref name="pagesFolder"/> is where local pages may be opened from (null: web addresses only).</summary>
    public BuildSettings(string attributionToken, string privacyPolicyUrl, string? pagesFolder = null)
    {
        ArgumentNullException.ThrowIfNull(attributionToken);
        ArgumentNullException.ThrowIfNull(privacyPolicyUrl);
        AttributionToken = attributionToken;
        PrivacyPolicyUrl = privacyPolicyUrl;
        PagesFolder = pagesFolder;
    }

    /// <summary>The app's attribution token: 12 lowercase letters and digits, or empty for none.</summary>
    public string AttributionToken { get; }

    /// <summary>The absolute address of the privacy policy (https, http, or file for a page shipped with the game).</summary>
    public string PrivacyPolicyUrl { get; }

    /// <summary>
    /// The folder local pages may be opened from: the content folder the settings were read from, or null when only
    /// web addresses may be opened.
    /// </summary>
    public string? PagesFolder { get; }

    /// <summary>The settings installed on <paramref name="runtime"/>, or <see cref="Empty"/>.</summary>
    public static BuildSettings Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetGlobal(static () => new Slot()).Value;
    }

    /// <summary>Makes <paramref name="settings"/> the settings of <paramref name="runtime"/>.</summary>
    public static void Install(GameRuntime runtime, BuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        runtime.GetGlobal(static () => new Slot()).Value = settings;
    }

    private sealed class Slot
    {
        public BuildSettings Value { get; set; } = Empty;
    }
}
