using System.Numerics;
using Cordon.Engine.Physics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Rope;

/// <summary>
/// Marks its object's engine collider as one that ropes collide with: while enabled on an active object it is
/// entered in the runtime's <see cref="RopeColliderRegistry"/> under <see cref="Index"/>. The collider is the one
/// set in <see cref="Collider"/>, or else the first non-trigger collider on the object (or its first collider).
/// </summary>
public sealed class RopeCollider : Component
{
    private Collider? _collider;
    private RopeMeshShape? _meshShape;
    private int _meshShapeVersion = -1;
    private Matrix4x4 _meshShapeMatrix;
    private Mesh? _meshShapeSource;

    /// <summary>Index in the collider registry while registered, otherwise -1.</summary>
    public int Index { get; private set; } = -1;

    /// <summary>Friction coefficient of the rope sliding on this collider (0 is ice).</summary>
    public float Friction { get; set; } = 0.4f;

    /// <summary>The engine collider whose shape ropes collide with.</summary>
    public Collider? Collider
    {
        get => _collider ??= FindCollider();
        set => _collider = value;
    }

    protected internal override void OnEnabled()
    {
        if (Index < 0)
        {
            Index = RopeColliderRegistry.Of(Runtime).Add(this);
        }
    }

    protected internal override void OnDisabled()
    {
        if (Index >= 0)
        {
            RopeColliderRegistry.Of(Runtime).Remove(Index);
            Index = -1;
        }
    }

    /// <summary>
    /// The collider's shape in world space now, or false when there is none to collide with (no collider, a
    /// disabled one, or a mesh collider without a mesh).
    /// </summary>
    public bool TryGetWorldShape(out RopeShape shape)
    {
        shape = default;
        var collider = Collider;
        if (collider is null || !collider.IsActiveAndEnabled)
        {
            return false;
        }
        var transform = collider.Transform;
        var scale = Vector3.Abs(transform.LossyScale);
        switch (collider)
        {
            case SphereCollider sphere:
                shape = RopeShape.Sphere(transform.TransformPoint(sphere.Center), sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                break;
            case BoxCollider box:
                shape = RopeShape.Box(transform.TransformPoint(box.Center), box.Size * 0.5f * scale, transform.Rotation);
                break;
            case CapsuleCollider capsule:
                shape = CapsuleShape(capsule, transform, scale);
                break;
            case MeshCollider mesh:
                if (!TryMeshShape(mesh, transform, out shape))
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

    private static RopeShape CapsuleShape(CapsuleCollider capsule, Transform transform, Vector3 scale)
    {
        (Vector3 axis, float axisScale, float radiusScale) = capsule.Direction switch
        {
            CapsuleAxis.X => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleAxis.Z => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        float radius = capsule.Radius * radiusScale;
        float half = MathF.Max(0f, (capsule.Height * axisScale * 0.5f) - radius);
        var center = transform.TransformPoint(capsule.Center);
        var direction = transform.TransformDirection(axis);
        return RopeShape.Capsule(center - (direction * half), center + (direction * half), radius);
    }

    private bool TryMeshShape(MeshCollider collider, Transform transform, out RopeShape shape)
    {
        shape = default;
        var mesh = collider.SharedMesh;
        if (mesh is null)
        {
            return false;
        }
        var matrix = transform.LocalToWorld;
        // The collision shape is the mesh as it was when it was assigned; it is rebuilt only on a new assignment or a move.
        if (_meshShape is null || _meshShapeVersion != collider.ShapeVersion || _meshShapeMatrix != matrix || !ReferenceEquals(_meshShapeSource, mesh))
        {
            _meshShape ??= new RopeMeshShape();
            _meshShape.Build(mesh.Vertices.AsSpan(0, mesh.VertexCount), mesh.Triangles.AsSpan(0, mesh.IndexCount), matrix);
            _meshShapeVersion = collider.ShapeVersion;
            _meshShapeMatrix = matrix;
            _meshShapeSource = mesh;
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
        foreach (var component in SceneObject.Components)
        {
            if (component is Collider collider)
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
