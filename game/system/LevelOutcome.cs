namespace _Project.Scripts.System;

/// <summary>
/// How a level ended, as far as the level outcome arbiter knows: still open, won, or lost by one of the three rules.
/// Decided at the moment the arbiter decides (a lost finale's signal comes later).
/// </summary>
public enum LevelOutcome
{
    /// <summary>Nothing decided yet.</summary>
    Playing = 0,

    /// <summary>The finish was reached with every reporter held back.</summary>
    Won = 1,

    /// <summary>A reporter reached his camera spot at the crime place.</summary>
    Photo = 2,

    /// <summary>The policeman walked into a reporter before the finish.</summary>
    RanIntoReporter = 3,

    /// <summary>The rope was pulled past its tear strain.</summary>
    RopeTorn = 4,
}

/// <summary>Names of <see cref="LevelOutcome"/> values as the trace and the level checker write them.</summary>
public static class LevelOutcomeNames
{
    /// <summary>The cause's name: "playing", "won", "photo", "ran-into-reporter" or "rope-torn".</summary>
    public static string Name(this LevelOutcome outcome) => outcome switch
    {
        LevelOutcome.Won => "won",
        LevelOutcome.Photo => "photo",
        LevelOutcome.RanIntoReporter => "ran-into-reporter",
        LevelOutcome.RopeTorn => "rope-torn",
        _ => "playing",
    };

    /// <summary>True for the three ways of losing.</summary>
    public static bool IsLoss(this LevelOutcome outcome) => outcome is LevelOutcome.Photo or LevelOutcome.RanIntoReporter or LevelOutcome.RopeTorn;
}
