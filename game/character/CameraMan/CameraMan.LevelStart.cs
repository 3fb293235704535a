using Template.Scripts.Ui;

namespace _Project.Scripts.Character.CameraMan;

// The start of the run.
public sealed partial class CameraMan
{
    partial void SubscribeToLevelStart() => SignalBus?.Sub<StartMenu.OnStartLevel>(_ => OnLevelStarted());
}
