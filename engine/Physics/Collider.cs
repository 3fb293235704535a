using System.Numerics;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Physics;

/// <summary>
/// A collision shape on a scene object, placed by <see cref="Center"/> in the object's local space and following
/// its transform. A trigger reports overlaps and blocks nothing. It belongs to its object's layer.
/// <para>
/// While enabled on an active object the collider is registered with its runtime's <see cref="PhysicsWorld"/> as a
/// proxy of the world's dynamic tree; a disabled or destroyed collider takes part in nothing. The world-space shape
/// (<see cref="WorldCenter"/>, <see cref="WorldRotation"/>, <see cref="BoundsMin"/>, <see cref="BoundsMax"/> and the
/// members of each shape type) is the one queries use: it is refreshed from the transform and the shape's settings
/// when the world refreshes (at the start of every fixed step and before the first query after the fixed steps of a
/// frame), not on every read. Registering the collider refreshes it at once.
/// </para>
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private bool _shapeDirty = true;
    private Matrix4x4 _refreshedMatrix;

    /// <summary>Whether the collider only reports overlaps (true) or also blocks movers (false).</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                World?.OnTriggerFlagChanged(this);
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space, world units before the object's scale.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The object's layer (read live), by which layer masks select colliders.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>Centre of the shape in world space, as of the last refresh.</summary>
    public Vector3 WorldCenter { get; private protected set; }

    /// <summary>Rotation of the shape's local axes in world space (the object's world rotation), as of the last refresh.</summary>
    public Quaternion WorldRotation { get; private protected set; } = Quaternion.Identity;

    /// <summary>Lower corner of the world-space axis-aligned box around the shape, as of the last refresh.</summary>
    public Vector3 BoundsMin { get; private protected set; }

    /// <summary>Upper corner of the world-space axis-aligned box around the shape, as of the last refresh.</summary>
    public Vector3 BoundsMax { get; private protected set; }

    /// <summary>Rises whenever a refresh changes the world-space shape, so that readers can cache what they derive from it.</summary>
    public int ShapeStamp { get; private set; }

    /// <summary>Whether the collider is registered with its physics world (enabled on an active object, not destroyed).</summary>
    public bool IsRegistered => World is not null;

    internal PhysicsWorld? World { get; set; }

    internal ColliderProxy? Proxy { get; set; }

    /// <summary>Number given by the world at registration; keys the pairs of trigger contacts.</summary>
    internal int Id { get; set; }

    protected internal override void OnEnabled() => PhysicsWorld.Of(Runtime).Register(this);

    protected internal override void OnDisabled() => World?.Unregister(this);

    /// <summary>Marks the world-space shape for recomputation at the next refresh.</summary>
    private protected void MarkShapeChanged() => _shapeDirty = true;

    /// <summary>Recomputes the world-space shape if the transform or a setting changed; returns whether it did.</summary>
    internal bool Refresh(bool force = false)
    {
        var transform = Transform;
        Matrix4x4 matrix = transform.LocalToWorld;
        if (!force && !_shapeDirty && matrix == _refreshedMatrix)
        {
            return false;
        }
        _refreshedMatrix = matrix;
        _shapeDirty = false;
        WorldRotation = transform.Rotation;
        WorldCenter = StableMath.TransformPoint(_center, matrix);
        ComputeWorldShape(matrix, transform.LossyScale);
        ShapeStamp++;
        return true;
    }

    /// <summary>Computes the shape members and bounds from the object's local-to-world matrix and world scale.</summary>
    private protected abstract void ComputeWorldShape(in Matrix4x4 localToWorld, Vector3 lossyScale);

    /// <summary>Whether the shape is one convex piece described by <see cref="Support"/> (every shape but the mesh).</summary>
    internal virtual bool IsConvex => true;

    /// <summary>The convex shape in its own frame, placed at <see cref="WorldCenter"/> turned by <see cref="SupportRotation"/>.</summary>
    internal ConvexSupport Support { get; private protected set; }

    internal Quaternion SupportRotation { get; private protected set; } = Quaternion.Identity;

    /// <summary>Ray from <paramref name="origin"/> along unit <paramref name="dir"/>; origin inside: distance 0, normal zero.</summary>
    internal virtual bool RayCast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        ConvexQueries.RayCast(this, origin, dir, maxDistance, out distance, out normal);

    /// <summary>Sphere moving along unit <paramref name="dir"/>; starting overlap: distance 0, normal −dir. Normal points at the caster.</summary>
    internal virtual bool SweepSphere(Vector3 center, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        ConvexQueries.Sweep(this, ConvexSupport.Sphere(radius), Quaternion.Identity, center, dir, maxDistance, out distance, out normal);

    /// <summary>Capsule a-b moving along unit <paramref name="dir"/>; as <see cref="SweepSphere"/>.</summary>
    internal virtual bool SweepCapsule(Vector3 a, Vector3 b, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        ConvexQueries.CapsuleFrame(a, b, radius, out var support, out var rotation, out var center);
        return ConvexQueries.Sweep(this, support, rotation, center, dir, maxDistance, out distance, out normal);
    }

    internal virtual bool OverlapSphere(Vector3 center, float radius) =>
        ConvexQueries.Overlap(this, ConvexSupport.Sphere(radius), Quaternion.Identity, center);

    internal virtual bool OverlapCapsule(Vector3 a, Vector3 b, float radius)
    {
        ConvexQueries.CapsuleFrame(a, b, radius, out var support, out var rotation, out var center);
        return ConvexQueries.Overlap(this, support, rotation, center);
    }

    /// <summary>Overlap with another convex shape placed in world space.</summary>
    internal virtual bool OverlapConvex(in ConvexSupport support, Quaternion rotation, Vector3 center) =>
        ConvexQueries.Overlap(this, support, rotation, center);

    /// <summary>
    /// How far the capsule a-b sinks into this shape: true with the unit direction that pushes the capsule out and the
    /// depth, when they overlap.
    /// </summary>
    internal virtual bool CapsulePenetration(Vector3 a, Vector3 b, float radius, out Vector3 pushDirection, out float depth)
    {
        ConvexQueries.CapsuleFrame(a, b, radius, out var support, out var rotation, out var center);
        if (!ConvexQueries.Overlap(this, support, rotation, center))
        {
            pushDirection = Vector3.Zero;
            depth = 0f;
            return false;
        }
        return ConvexQueries.Penetration(this, support, rotation, center, out pushDirection, out depth);
    }

    /// <summary>Exact test against the axis-aligned box (bounds were already tested).</summary>
    internal virtual bool OverlapsBox(Vector3 min, Vector3 max) =>
        ConvexQueries.Overlap(this, ConvexSupport.Box((max - min) * 0.5f), Quaternion.Identity, (max + min) * 0.5f);

    /// <summary>Whether this collider and <paramref name="other"/> overlap (a mesh against a mesh never does).</summary>
    internal bool Overlaps(Collider other)
    {
        if (IsConvex)
        {
            return other.OverlapConvex(Support, SupportRotation, WorldCenter);
        }
        return other.IsConvex && OverlapConvex(other.Support, other.SupportRotation, other.WorldCenter);
    }

    internal bool BoundsOverlap(Vector3 min, Vector3 max) =>
        BoundsMin.X <= max.X && BoundsMax.X >= min.X &&
        BoundsMin.Y <= max.Y && BoundsMax.Y >= min.Y &&
        BoundsMin.Z <= max.Z && BoundsMax.Z >= min.Z;
}
