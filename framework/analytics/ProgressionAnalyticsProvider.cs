using System.Globalization;
using Cordon.Engine.Sdk;

namespace Template.Scripts.Analytics;

/// <summary>
/// Reports levels to the progression-analytics SDK as progression events whose one progression string is the
/// level written with at least four digits ("0007"). The SDK is initialised by the first provider of the process
/// only: the flag is process-wide, as the SDK is.
/// </summary>
public sealed class ProgressionAnalyticsProvider : IAnalytics
{
    private static readonly Lock InitLock = new();
    private static bool _wasInit;

    private readonly ProgressionAnalyticsSdk _sdk;

    /// <summary>Reports through <paramref name="sdk"/>; initialises it when no provider of this process has yet.</summary>
    public ProgressionAnalyticsProvider(ProgressionAnalyticsSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk = sdk;
        bool initialise;
        lock (InitLock)
        {
            initialise = !_wasInit;
            _wasInit = true;
        }
        if (initialise)
        {
            _sdk.Initialize();
        }
    }

    /// <summary>Whether a provider of this process has initialised the SDK.</summary>
    internal static bool WasInit
    {
        get
        {
            lock (InitLock)
            {
                return _wasInit;
            }
        }
    }

    /// <summary>The progression string of <paramref name="level"/>: decimal, padded with zeros to four digits.</summary>
    public static string FormatLevel(int level) => level.ToString("0000", CultureInfo.InvariantCulture);

    /// <summary>A design event named <paramref name="id"/>, without a value.</summary>
    public void CustomEvent(string id) => _sdk.DesignEvent(id);

    public void LevelStart(int index) => _sdk.ProgressionEvent(ProgressionStatus.Start, FormatLevel(index));

    public void LevelFinish(int index) => _sdk.ProgressionEvent(ProgressionStatus.Complete, FormatLevel(index));

    public void FailLevel(int level) => _sdk.ProgressionEvent(ProgressionStatus.Fail, FormatLevel(level));

    /// <summary>Reported with the status Undefined: the SDK has no restart status.</summary>
    public void Restart(int level) => _sdk.ProgressionEvent(ProgressionStatus.Undefined, FormatLevel(level));
}
