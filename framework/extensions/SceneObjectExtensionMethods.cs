using Cordon.Engine.SceneGraph;

namespace MVornUtils.ExtensionMethods;

public static class SceneObjectExtensionMethods
{
    /// <summary>The live <typeparamref name="T"/> on the object, or a newly added one (a component marked for destruction does not count).</summary>
    public static T GetOrAddComponent<T>(this SceneObject sceneObject) where T : Component, new()
    {
        foreach (var component in sceneObject.Components)
        {
            if (component is T match && match.IsAlive)
            {
                return match;
            }
        }
        return sceneObject.AddComponent<T>();
    }

    /// <summary>Whether a live <typeparamref name="T"/> is on the object.</summary>
    public static bool HasComponent<T>(this SceneObject sceneObject) where T : class
    {
        foreach (var component in sceneObject.Components)
        {
            if (component is T && component.IsAlive)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Destroys each direct child's object, recorded first; the engine removes them at the end of the frame.</summary>
    public static void DestroyChildrens(this SceneObject parent)
    {
        var children = parent.Transform.Children.ToArray();
        foreach (var child in children)
        {
            child.SceneObject.Destroy();
        }
    }

    /// <summary>
    /// Makes each direct child of <paramref name="from"/>, recorded first, in order, a child of <paramref name="to"/>,
    /// keeping world placement. A <paramref name="to"/> inside one of those children would have to become its own
    /// ancestor; it is refused before anything moves.
    /// </summary>
    public static void MoveChildrens(this SceneObject from, SceneObject to)
    {
        if (to != from && to.Transform.IsChildOf(from.Transform))
        {
            throw new ArgumentException($"the children of '{from.Name}' cannot move under its own descendant '{to.Name}'", nameof(to));
        }
        var children = from.Transform.Children.ToArray();
        foreach (var child in children)
        {
            child.SetParent(to.Transform, keepWorld: true);
        }
    }
}
