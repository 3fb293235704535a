namespace Cordon.Engine.SceneGraph;

/// <summary>
/// A node of the scene graph: a name, an active flag, a layer, a tag, a transform and components.
/// Objects are made by <see cref="Scene.CreateObject"/> or from an object template.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    /// <summary>Tag text; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number in [0, 31]; see <see cref="LayerTable"/> for the names.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or >= LayerTable.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"layer of '{Name}' must be in [0, {LayerTable.Count - 1}]");
            }
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>False once destroyed or marked for destruction.</summary>
    public bool IsAlive => !IsDestroyed && !DestroyRequested;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>Activates or deactivates the object; its components get their hooks as the hierarchy state changes.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        _activeSelf = active;
        Scene.RefreshActivation(this);
    }

    /// <summary>Sets the layer of this object and all its descendants.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.SetLayerRecursively(layer);
        }
    }

    /// <summary>Adds a component. On an active object outside a batch build it is created at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component instance that was constructed but never attached.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Created || component.IsDestroyed)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already on an object");
        }
        if (!IsAlive)
        {
            throw new InvalidOperationException($"cannot add {component.GetType().Name} to '{Name}': the object is destroyed");
        }
        component.Attach(this);
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    /// <summary>Marks the object and its subtree for destruction at the end of the frame.</summary>
    public void Destroy() => Scene.RequestDestroy(this);

    internal void RemoveComponentNow(Component component) => _components.Remove(component);

    internal void OnParentChanged() => Scene.RefreshActivation(this);

    /// <summary>Recomputes <see cref="ActiveInHierarchy"/>; returns whether it changed.</summary>
    internal bool UpdateActiveInHierarchy()
    {
        bool now = _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy)
        {
            return false;
        }
        ActiveInHierarchy = now;
        return true;
    }

    /// <summary>Recomputes <see cref="ActiveInHierarchy"/> for this object and its descendants.</summary>
    internal void UpdateActiveInHierarchyTree()
    {
        UpdateActiveInHierarchy();
        foreach (var child in Transform.Children)
        {
            child.SceneObject.UpdateActiveInHierarchyTree();
        }
    }

    public override string ToString() => Name;
}
