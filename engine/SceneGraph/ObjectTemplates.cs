namespace Cordon.Engine.SceneGraph;

/// <summary>
/// Named builders of object subtrees. A template receives a fresh root object (named after the template)
/// and adds children and components to it; <see cref="Instantiate"/> runs it as one batch build.
/// </summary>
public sealed class ObjectTemplates
{
    private readonly Dictionary<string, Action<SceneObject>> _templates = new(StringComparer.Ordinal);

    /// <summary>Registers or replaces the template <paramref name="name"/>.</summary>
    public void Register(string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        _templates[name] = build;
    }

    public bool Contains(string name) => _templates.ContainsKey(name);

    public IEnumerable<string> Names => _templates.Keys;

    /// <summary>
    /// Builds template <paramref name="name"/> in <paramref name="scene"/> under <paramref name="parent"/> (a root when null).
    /// Its components are created after the whole subtree is built. An unknown name is refused.
    /// </summary>
    public SceneObject Instantiate(Scene scene, string name, SceneObject? parent = null)
    {
        if (!_templates.TryGetValue(name, out var build))
        {
            throw new KeyNotFoundException($"no object template is named '{name}'");
        }
        return scene.Build(s =>
        {
            var root = s.CreateObject(name, parent);
            build(root);
            return root;
        });
    }
}
