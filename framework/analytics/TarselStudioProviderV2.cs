using Cordon.Engine.Sdk;

namespace Template.Scripts.Analytics;

/// <summary>
/// Reports levels to the app-events SDK. Each level report is two app events: "fb_mobile_spent_credits" with value 1
/// and then the level event ("level_start", "level_finish", "level_fail", "level_restart") with the level as its
/// value, both with the parameter map { "level": level }. Not in the handler's list by default.
/// </summary>
public sealed class TarselStudioProviderV2 : IAnalytics
{
    public const string SpentCreditsEvent = "fb_mobile_spent_credits";
    public const string LevelParameter = "level";
    public const string CustomParameter = "param";

    private readonly AppEventsSdk _sdk;

    /// <summary>Reports through <paramref name="sdk"/>, initialising it (without callbacks) when it is not yet.</summary>
    public TarselStudioProviderV2(AppEventsSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk = sdk;
        if (!_sdk.IsInitialized)
        {
            _sdk.Initialize();
        }
    }

    /// <summary>"fb_mobile_spent_credits" with value 1 and the parameter map { "param": id }.</summary>
    public void CustomEvent(string id)
    {
        var parameters = new Dictionary<string, object> { [CustomParameter] = id };
        _sdk.LogAppEvent(SpentCreditsEvent, 1f, parameters);
    }

    public void LevelStart(int level) => LogLevelImp("level_start", level);

    public void LevelFinish(int level) => LogLevelImp("level_finish", level);

    public void FailLevel(int level) => LogLevelImp("level_fail", level);

    public void Restart(int level) => LogLevelImp("level_restart", level);

    private void LogLevelImp(string type, int level)
    {
        var parameters = new Dictionary<string, object> { [LevelParameter] = level };
        _sdk.LogAppEvent(SpentCreditsEvent, 1f, parameters);
        _sdk.LogAppEvent(type, level, parameters);
    }
}
