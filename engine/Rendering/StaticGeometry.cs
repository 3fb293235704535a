using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Rendering;

/// <summary>
/// Marks its object and everything under it as geometry that no code moves, hides or recolours once the scene is
/// built (a level's street, walls, posts and props). The draw list merges the marked meshes per equal material and
/// layer into a few world-space meshes, drawn with one call each. It checks every frame that a merged object still
/// stands where, and looks as, it stood when merged; a change puts that object's group back to drawing one mesh at
/// a time, so what is seen is always what the scene holds. Objects that code changes must not be marked.
/// </summary>
public sealed class StaticGeometry : Component
{
}
