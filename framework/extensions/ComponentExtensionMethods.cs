using Cordon.Engine.SceneGraph;

namespace MVornUtils.ExtensionMethods;

/// <summary>Component operations reached through another component on the same scene object.</summary>
public static class ComponentExtensionMethods
{
    /// <summary>Adds a new <typeparamref name="T"/> to the component's scene object and returns it.</summary>
    public static T AddComponent<T>(this Component component) where T : Component, new() =>
        component.SceneObject.AddComponent<T>();

    /// <summary>The live <typeparamref name="T"/> on the component's scene object, or a newly added one.</summary>
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.SceneObject.GetOrAddComponent<T>();

    /// <summary>Whether a live <typeparamref name="T"/> is on the component's scene object.</summary>
    public static bool HasComponent<T>(this Component component) where T : class =>
        component.SceneObject.HasComponent<T>();
}
