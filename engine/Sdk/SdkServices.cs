using Cordon.Engine.Core;

namespace Cordon.Engine.Sdk;

/// <summary>
/// The local stand-ins for the outside SDKs of one runtime, sharing one <see cref="EventJournal"/>.
/// None of them touches the network.
/// </summary>
public sealed class SdkServices
{
    private SdkServices(GameRuntime runtime, IBrowserLauncher launcher)
    {
        Journal = new EventJournal(runtime.DataFolder, runtime.Log);
        ProgressionAnalytics = new ProgressionAnalyticsSdk(Journal);
        AppEvents = new AppEventsSdk(Journal);
        Attribution = new AttributionSdk(Journal);
        Haptics = new HapticsSdk(Journal);
        Browser = new BrowserOpener(runtime.Log, Journal, launcher);
        Launcher = launcher;
    }

    public EventJournal Journal { get; }

    public ProgressionAnalyticsSdk ProgressionAnalytics { get; }

    public AppEventsSdk AppEvents { get; }

    public AttributionSdk Attribution { get; }

    public HapticsSdk Haptics { get; }

    public BrowserOpener Browser { get; }

    /// <summary>What <see cref="Browser"/> hands allowed addresses to.</summary>
    public IBrowserLauncher Launcher { get; }

    /// <summary>The stand-ins of <paramref name="runtime"/>, created on first use.</summary>
    public static SdkServices Of(GameRuntime runtime) => runtime.GetGlobal(() => new SdkServices(runtime, new SystemBrowserLauncher()));

    /// <summary>
    /// The stand-ins of <paramref name="runtime"/> with the browser handing addresses to <paramref name="launcher"/>
    /// (a headless run records them instead of starting a browser). Refused once the stand-ins exist with another launcher.
    /// </summary>
    public static SdkServices Of(GameRuntime runtime, IBrowserLauncher launcher)
    {
        ArgumentNullException.ThrowIfNull(launcher);
        var services = runtime.GetGlobal(() => new SdkServices(runtime, launcher));
        if (!ReferenceEquals(services.Launcher, launcher))
        {
            throw new InvalidOperationException("the SDK stand-ins of this runtime already exist with another browser launcher");
        }
        return services;
    }
}
