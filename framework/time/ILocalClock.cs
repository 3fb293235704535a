namespace Template.Scripts.Time;

/// <summary>The device's local wall-clock time; tests pass their own.</summary>
public interface ILocalClock
{
    /// <summary>The current local date and time.</summary>
    DateTime Now { get; }
}
