using System.Numerics;
using Cordon.Engine.Physics;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Rope;

/// <summary>
/// Marks an engine collider as one that ropes collide with: while enabled on an active object it is entered in the
/// runtime's <see cref="RopeColliderRegistry"/> under <see cref="Index"/>. The collider is the one set in
/// <see cref="Collider"/> (it may sit on another object), or else the first non-trigger collider on the marker's
/// object (or its first collider).
/// </summary>
public sealed class RopeCollider : Component
{
    private Collider? _collider;
    private RopeColliderRegistry? _registry;
    private RopeMeshShape? _meshShape;
    private MeshCollider? _meshShapeSource;
    private int _meshShapeStamp;

    /// <summary>Index in the collider registry while registered, otherwise -1.</summary>
    public int Index { get; private set; } = -1;

    /// <summary>Friction coefficient of the rope sliding on this collider (0 is ice).</summary>
    public float Friction { get; set; } = 0.4f;

    /// <summary>The engine collider whose shape ropes collide with.</summary>
    public Collider? Collider
    {
        get
        {
            if (_collider is null)
            {
                _collider = FindCollider();
                if (_collider is not null && Index >= 0)
                {
                    _registry?.Bind(Index, _collider);
                }
            }
            return _collider;
        }
        set
        {
            _collider = value;
            if (Index >= 0)
            {
                _registry?.Bind(Index, value);
            }
        }
    }

    protected internal override void OnEnabled()
    {
        if (Index < 0)
        {
            _registry = RopeColliderRegistry.Of(Runtime);
            Index = _registry.Add(this);
            _registry.Bind(Index, Collider);
        }
    }

    protected internal override void OnDisabled()
    {
        if (Index >= 0)
        {
            _registry?.Remove(Index);
            Index = -1;
        }
    }

    /// <summary>
    /// The collider's shape in world space as the physics world last refreshed it (at the start of every fixed step,
    /// so the rope solver sees every move made before the step), or false when there is none to collide with (no
    /// collider, one that is disabled or not in the physics world, or a mesh collider without triangles).
    /// </summary>
    public bool TryGetWorldShape(out RopeShape shape)
    {
        shape = default;
        var collider = Collider;
        if (collider is null || !collider.IsRegistered || !collider.IsActiveAndEnabled)
        {
            return false;
        }
        switch (collider)
        {
            case SphereCollider sphere:
                shape = RopeShape.Sphere(sphere.WorldCenter, sphere.WorldRadius);
                break;
            case BoxCollider box:
                shape = RopeShape.Box(box.WorldCenter, box.WorldHalfExtents, box.WorldRotation);
                break;
            case CapsuleCollider capsule:
                shape = RopeShape.Capsule(capsule.WorldPointA, capsule.WorldPointB, capsule.WorldRadius);
                break;
            case MeshCollider mesh:
                if (!TryMeshShape(mesh, out shape))
                {
                    return false;
                }
                break;
            default:
                return false;
        }
        shape.ColliderIndex = Index;
        return true;
    }

    private bool TryMeshShape(MeshCollider collider, out RopeShape shape)
    {
        shape = default;
        if (collider.TriangleCount == 0)
        {
            return false;
        }
        // The signed-distance data (pseudo-normals) is derived from the collider's world triangles when they change.
        if (_meshShape is null || !ReferenceEquals(_meshShapeSource, collider) || _meshShapeStamp != collider.ShapeStamp)
        {
            _meshShape ??= new RopeMeshShape();
            _meshShape.Build(collider.WorldVertices, collider.Triangles, Matrix4x4.Identity);
            _meshShapeSource = collider;
            _meshShapeStamp = collider.ShapeStamp;
        }
        shape = RopeShape.FromMesh(_meshShape);
        return true;
    }

    private Collider? FindCollider()
    {
        if (IsDestroyed)
        {
            return null;
        }
        Collider? first = null;
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider)
            {
                if (!collider.IsTrigger)
                {
                    return collider;
                }
                first ??= collider;
            }
        }
        return first;
    }
}
