using Cordon.Engine.Core;

namespace Cordon.Engine.Sdk;

/// <summary>
/// The local stand-ins for the outside SDKs of one runtime, sharing one <see cref="EventJournal"/>.
/// None of them touches the network.
/// </summary>
public sealed class SdkServices
{
    private SdkServices(GameRuntime runtime)
    {
        Journal = new EventJournal(runtime.DataFolder, runtime.Log);
        ProgressionAnalytics = new ProgressionAnalyticsSdk(Journal);
        AppEvents = new AppEventsSdk(Journal);
        Attribution = new AttributionSdk(Journal);
        Haptics = new HapticsSdk(Journal);
        Browser = new BrowserOpener(runtime.Log, Journal, new SystemBrowserLauncher());
    }

    public EventJournal Journal { get; }

    public ProgressionAnalyticsSdk ProgressionAnalytics { get; }

    public AppEventsSdk AppEvents { get; }

    public AttributionSdk Attribution { get; }

    public HapticsSdk Haptics { get; }

    public BrowserOpener Browser { get; }

    /// <summary>The stand-ins of <paramref name="runtime"/>, created on first use.</summary>
    public static SdkServices Of(GameRuntime runtime) => runtime.GetGlobal(() => new SdkServices(runtime));
}
