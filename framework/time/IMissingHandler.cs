namespace Template.Scripts.Time;

/// <summary>Told how long the app was away (paused, in the background or closed).</summary>
public interface IMissingHandler
{
    /// <summary>The app was away for <paramref name="secondMissing"/> seconds of local wall-clock time (more than 1).</summary>
    void OnMissing(double secondMissing);
}
