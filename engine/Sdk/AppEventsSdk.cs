namespace Cordon.Engine.Sdk;

/// <summary>Stand-in for the app-events SDK: initialise, activate the app, log named app events.</summary>
public sealed class AppEventsSdk(EventJournal journal)
{
    public const string SdkName = "app-events";

    public bool IsInitialized { get; private set; }

    /// <summary>Initialises without completion callback, visibility callback or auth response.</summary>
    public void Initialize()
    {
        IsInitialized = true;
        journal.Append(SdkName, "initialize");
    }

    public void ActivateApp() => journal.Append(SdkName, "activate_app");

    /// <summary>Logs app event <paramref name="eventName"/> with an optional value to sum and a parameter map.</summary>
    public void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
        journal.Append(SdkName, "app_event", ("name", eventName), ("valueToSum", valueToSum), ("parameters", parameters ?? new Dictionary<string, object>()));
}
