using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Core;

// The end of the program.
public sealed partial class GameRuntime
{
    private bool _shutDown;

    /// <summary>
    /// Tells every active component of the loaded scene, in hierarchy order, that the program ends (their
    /// <see cref="Component.OnQuit"/>), once; the host calls it after its last frame, whether the game quit or the
    /// window was closed, so that what leaving the scene would store is stored. A callback that fails is logged as an
    /// error and the others still run.
    /// </summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }
        _shutDown = true;
        using (EnterScope())
        {
            foreach (var component in Scene.FindAll<Component>())
            {
                if (!component.IsActiveAndEnabled)
                {
                    continue;
                }
                try
                {
                    component.OnQuit();
                }
                catch (Exception failure)
                {
                    Log.Error($"{component.GetType().Name} on '{component.SceneObject.Name}' failed while the program ended: {failure}");
                }
            }
        }
    }
}
