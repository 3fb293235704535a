using Cordon.Engine.Core;

namespace Cordon.Engine.SceneGraph;

/// <summary>
/// The loaded scene: its root objects in scene order and the lists of components the frame loop calls.
/// One scene is loaded at a time; loading another destroys this one whole.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = [];
    private int _buildDepth;

    internal Scene(GameRuntime runtime, int buildIndex, string name)
    {
        Runtime = runtime;
        BuildIndex = buildIndex;
        Name = name;
    }

    public GameRuntime Runtime { get; }

    /// <summary>Index of this scene in the build list, or -1 for a scene not from the list.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    /// <summary>False once another scene replaced this one.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Root objects in scene order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>
    /// Makes a new object, active, as the last child of <paramref name="parent"/> (or the last root).
    /// Components added to it are created at once unless a batch build is running.
    /// </summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (!IsLoaded)
        {
            throw new InvalidOperationException($"cannot create '{name}' in the unloaded scene '{Name}'");
        }
        var created = new SceneObject(this, name);
        if (parent is null)
        {
            _roots.Add(created);
        }
        else
        {
            // A fresh transform has identity local values, so it takes its place under the parent as it is.
            created.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        return created;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with creation callbacks held back, then creates every component of the
    /// objects that are active, in hierarchy order. Object templates and scene builders run inside one, so that a
    /// component sees its fields and its siblings set up when it is created.
    /// </summary>
    public T Build<T>(Func<Scene, T> build)
    {
        _buildDepth++;
        T result;
        try
        {
            result = build(this);
        }
        finally
        {
            _buildDepth--;
        }
        if (_buildDepth == 0)
        {
            CreatePending();
        }
        return result;
    }

    /// <summary>True while a batch build holds creation callbacks back.</summary>
    public bool IsBuilding => _buildDepth > 0;

    /// <summary>First component assignable to <paramref name="type"/> on an object active in the hierarchy, depth-first over the roots.</summary>
    public Component? FindFirst(Type type)
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren(type, includeInactive: false);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T? FindFirst<T>() where T : class => FindFirst(typeof(T)) as T;

    /// <summary>All components that are a <typeparamref name="T"/> in the scene, depth-first over the roots.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            root.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results;
    }

    /// <summary>First object with the given name, depth-first over the roots; inactive ones included.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var root in _roots)
        {
            var found = root.FindDescendant(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal void AddRoot(SceneObject sceneObject) => _roots.Add(sceneObject);

    internal void RemoveRoot(SceneObject sceneObject) => _roots.Remove(sceneObject);

    internal void MoveRoot(SceneObject sceneObject, int index)
    {
        _roots.Remove(sceneObject);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), sceneObject);
    }

    private void CreatePending()
    {
        // Indexing rather than foreach: a creation callback may add roots.
        for (int i = 0; i < _roots.Count; i++)
        {
            CreateTree(_roots[i]);
        }
    }

    private void CreateTree(SceneObject sceneObject)
    {
        if (!sceneObject.ActiveInHierarchy || !sceneObject.IsAlive)
        {
            return;
        }
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Created && !component.DestroyRequested)
            {
                CreateComponent(component);
            }
            if (component.Created && component.Enabled && !component.EnabledCalled && sceneObject.ActiveInHierarchy && !component.DestroyRequested)
            {
                EnableComponent(component);
            }
        }
        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CreateTree(children[i].SceneObject);
        }
    }
}
