namespace Template.Scripts.Analytics;

/// <summary>
/// One analytics provider: translates the game's level reports into the calls of one SDK. Levels are the numbers
/// the callers pass (see <see cref="AnalyticsHandler"/>), unchanged.
/// </summary>
public interface IAnalytics
{
    /// <summary>A named event of the game's own.</summary>
    void CustomEvent(string id);

    /// <summary>The level <paramref name="index"/> started.</summary>
    void LevelStart(int index);

    /// <summary>The level <paramref name="index"/> was won and left.</summary>
    void LevelFinish(int index);

    /// <summary>The level <paramref name="level"/> was lost.</summary>
    void FailLevel(int level);

    /// <summary>The level <paramref name="level"/> is played again after a loss.</summary>
    void Restart(int level);
}
