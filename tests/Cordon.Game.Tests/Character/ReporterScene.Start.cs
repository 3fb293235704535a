namespace Cordon.Game.Tests.Character;

internal sealed partial class ReporterScene
{
    /// <summary>The level starts: every camera man begins his start delay.</summary>
    public void StartLevel()
    {
        foreach (var man in Scene.FindAll<_Project.Scripts.Character.CameraMan.CameraMan>())
        {
            man.OnLevelStarted();
        }
    }
}
