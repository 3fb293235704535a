namespace Cordon.Engine.Sdk;

/// <summary>Status of a progression event.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>Stand-in for the progression-analytics SDK: initialise, design events, progression events.</summary>
public sealed class ProgressionAnalyticsSdk(EventJournal journal)
{
    public const string SdkName = "progression-analytics";

    /// <summary>Times <see cref="Initialize"/> was called.</summary>
    public int InitializeCount { get; private set; }

    public void Initialize()
    {
        InitializeCount++;
        journal.Append(SdkName, "initialize");
    }

    /// <summary>A design event named <paramref name="eventName"/>, without a value.</summary>
    public void DesignEvent(string eventName) => journal.Append(SdkName, "design", ("name", eventName));

    /// <summary>A progression event with one progression string and no score.</summary>
    public void ProgressionEvent(ProgressionStatus status, string progression) =>
        journal.Append(SdkName, "progression", ("status", status.ToString()), ("statusCode", (int)status), ("progression01", progression));
}
