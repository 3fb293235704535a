namespace Template.Scripts.Time;

/// <summary>Receives the frame tick from a <see cref="TimeService"/>.</summary>
public interface IUpdater
{
    /// <summary>Called once per frame with the frame's scaled duration in seconds.</summary>
    void OnUpdate(float deltaTime);
}
