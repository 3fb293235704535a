using Cordon.Engine.SceneGraph;

namespace Template.Scripts.Time;

/// <summary>Drives a <see cref="TimeService"/> from the frame loop: every frame, with the frame's scaled delta time in seconds.</summary>
public class TimeServiceMono : Behaviour
{
    private readonly TimeService _timeService = new();

    /// <inheritdoc cref="TimeService.Register"/>
    public void Register(IUpdater updater) => _timeService.Register(updater);

    /// <inheritdoc cref="TimeService.UnRegister"/>
    public void UnRegister(IUpdater updater) => _timeService.UnRegister(updater);

    protected override void OnFrame() => _timeService.UpdateFromMono(Runtime.Time.DeltaTime);
}
