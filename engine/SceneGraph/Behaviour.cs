namespace Cordon.Engine.SceneGraph;

/// <summary>
/// A scripted component: game and framework code derive from this. Built-in components (cameras, colliders,
/// renderers, canvases) derive from <see cref="Component"/> directly, so searches for behaviours skip them.
/// </summary>
public abstract class Behaviour : Component
{
}
