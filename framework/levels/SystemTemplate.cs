using Cordon.Engine.SceneGraph;
using Template.Scripts.Analytics;
using Template.Scripts.DI;
using Template.Scripts.Monetization;
using Template.Scripts.RuntimeUtils;

namespace Template.Scripts.Levels;

/// <summary>
/// The scene's system object, built from the object template "System": the injection container on its root and
/// the framework's services below it, each on a child named after it, in the order they are offered for injection:
/// <see cref="WaitSystem"/>, <see cref="Levels.SceneProgression"/>, <see cref="AnalyticsHandler"/>,
/// <see cref="MoneySystem"/>. A game adds its own services after these (see <see cref="AddService{T}"/>).
/// </summary>
public static class SystemTemplate
{
    /// <summary>Name of the object template.</summary>
    public const string Name = "System";

    /// <summary>Puts the container on <paramref name="root"/> and the framework's services below it.</summary>
    public static void AddFrameworkServices(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.AddComponent<MonoDI>();
        AddService<WaitSystem>(root);
        AddService<SceneProgression>(root);
        AddService<AnalyticsHandler>(root);
        AddService<MoneySystem>(root);
    }

    /// <summary>Adds a service of type <typeparamref name="T"/> on a new child of <paramref name="root"/> named after the type.</summary>
    public static T AddService<T>(SceneObject root) where T : Behaviour, new()
    {
        ArgumentNullException.ThrowIfNull(root);
        return root.Scene.CreateObject(typeof(T).Name, root).AddComponent<T>();
    }
}
