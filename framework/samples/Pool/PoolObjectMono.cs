using Cordon.Engine.SceneGraph;
using Template.Scripts.Utils;

namespace Template.Samples.Pool;

/// <summary>A pooled scene object: it hides while idle in the pool and shows again when taken out.</summary>
public sealed class PoolObjectMono : Behaviour, IPoolObject
{
    public void OnEnterPool() => SceneObject.SetActive(false);

    public void OnExitPool() => SceneObject.SetActive(true);
}
