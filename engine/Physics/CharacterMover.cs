using System.Numerics;
using Cordon.Engine.SceneGraph;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Physics;

/// <summary>
/// An upright capsule that moves its object only through <see cref="Move"/>: it sweeps along the displacement and
/// slides along solid colliders, keeping <see cref="SkinWidth"/> away from them, so it neither sinks into a wall nor
/// passes through a thin one however far it moves in one call. It has no gravity: vertical motion comes only from
/// the displacement. Triggers do not block it; the ones it begins to overlap are reported after the move (see
/// <see cref="Component.OnTriggerContact"/>). As a collider it is itself solid for queries and other movers.
/// A disabled mover does not move and takes part in nothing.
/// </summary>
public sealed class CharacterMover : Collider
{
    /// <summary>Sweeps per <see cref="Move"/>: the first along the displacement, the others along what is left after sliding.</summary>
    public const int MaxIterations = 5;

    // Overlaps shallower than this count as resting contact and are not pushed apart (world units).
    private const float PenetrationTolerance = 1e-3f;

    private float _radius = 0.5f;
    private float _height = 2f;
    private readonly Vector3[] _planes = new Vector3[2];

    /// <summary>Radius of the capsule, local units (scaled by the larger horizontal scale of the object).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Full height of the capsule including the caps, local units (scaled by the object's vertical scale).</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Gap in world units the mover keeps from solid colliders.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Layers that block the mover (further limited by the world's layer collision settings). Every layer by default.</summary>
    public LayerMask CollisionMask { get; set; } = LayerMask.Everything;

    /// <summary>Whether the last <see cref="Move"/> was stopped or deflected by a solid collider.</summary>
    public bool LastMoveBlocked { get; private set; }

    public float WorldRadius { get; private set; }

    public float WorldHeight { get; private set; }

    /// <summary>World centre of the lower cap.</summary>
    public Vector3 WorldPointA { get; private set; }

    /// <summary>World centre of the upper cap.</summary>
    public Vector3 WorldPointB { get; private set; }

    private protected override void ComputeWorldShape(in Matrix4x4 localToWorld, Vector3 lossyScale)
    {
        Vector3 s = Vector3.Abs(lossyScale);
        WorldRadius = MathF.Abs(_radius) * MathF.Max(s.X, s.Z);
        WorldHeight = MathF.Max(MathF.Abs(_height) * s.Y, 2f * WorldRadius);
        float halfSegment = WorldHeight * 0.5f - WorldRadius;
        WorldPointA = WorldCenter - Vector3.UnitY * halfSegment;
        WorldPointB = WorldCenter + Vector3.UnitY * halfSegment;
        Support = ConvexSupport.Capsule(WorldRadius, halfSegment);
        SupportRotation = Quaternion.Identity;
        BoundsMin = Vector3.Min(WorldPointA, WorldPointB) - new Vector3(WorldRadius);
        BoundsMax = Vector3.Max(WorldPointA, WorldPointB) + new Vector3(WorldRadius);
    }

    internal override bool RayCast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        CapsuleMath.RayCast(WorldPointA, WorldPointB, WorldRadius, origin, dir, maxDistance, out distance, out normal);

    internal override bool SweepSphere(Vector3 center, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        CapsuleMath.SweepSphere(WorldPointA, WorldPointB, WorldRadius, center, radius, dir, maxDistance, out distance, out normal);

    internal override bool OverlapSphere(Vector3 center, float radius) =>
        CapsuleMath.OverlapSphere(WorldPointA, WorldPointB, WorldRadius, center, radius);

    internal override bool OverlapCapsule(Vector3 a, Vector3 b, float radius) =>
        CapsuleMath.OverlapCapsule(WorldPointA, WorldPointB, WorldRadius, a, b, radius);

    /// <summary>
    /// Moves the object by <paramref name="displacement"/> (world units) as far as solid colliders let it, sliding
    /// along what it meets; then reports the triggers it began to overlap. Returns whether anything blocked it.
    /// A disabled or inactive mover does not move and returns false.
    /// </summary>
    public bool Move(Vector3 displacement)
    {
        var world = World;
        if (world is null || !IsActiveAndEnabled)
        {
            return false;
        }
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z))
        {
            throw new ArgumentException($"displacement {displacement} of the mover on '{SceneObject.Name}' is not finite", nameof(displacement));
        }
        world.EnsureFresh();
        Refresh();
        var transform = Transform;
        Vector3 offset = WorldCenter - transform.Position;
        Vector3 center = WorldCenter;
        float skin = MathF.Max(SkinWidth, 1e-4f);
        float halfSegment = WorldHeight * 0.5f - WorldRadius;
        var up = new Vector3(0f, halfSegment, 0f);
        bool blocked = Depenetrate(world, ref center, up, skin);

        Vector3 remaining = displacement;
        int planes = 0;
        for (int iteration = 0; iteration < MaxIterations; iteration++)
        {
            float length = StableMath.Length(remaining);
            if (length < 1e-6f)
            {
                break;
            }
            Vector3 dir = remaining / length;
            var sink = new MoveSink(this, world, center - up, center + up, WorldRadius, dir, length + skin);
            Vector3 sweptMin = Vector3.Min(center, center + remaining) - up - new Vector3(WorldRadius + skin);
            Vector3 sweptMax = Vector3.Max(center, center + remaining) + up + new Vector3(WorldRadius + skin);
            world.QueryTree(ref sink, sweptMin, sweptMax);
            if (sink.Best is null)
            {
                center += remaining;
                break;
            }
            blocked = true;
            float travel = Math.Clamp(sink.Distance - skin, 0f, length);
            center += dir * travel;
            Vector3 left = dir * (length - travel);
            Vector3 n = sink.Normal;
            remaining = Slide(left, n, ref planes);
        }

        Vector3 position = center - offset;
        if (position != transform.Position)
        {
            transform.Position = position;
        }
        LastMoveBlocked = blocked;
        if (Refresh())
        {
            world.UpdateProxy(this);
        }
        world.CheckTriggers(this);
        return blocked;
    }

    private Vector3 Slide(Vector3 left, Vector3 normal, ref int planes)
    {
        float into = StableMath.Dot(left, normal);
        Vector3 slid = into < 0f ? left - normal * into : left;
        if (planes == 0)
        {
            _planes[0] = normal;
            planes = 1;
            return slid;
        }
        Vector3 previous = _planes[0];
        if (StableMath.Dot(slid, previous) < -1e-6f)
        {
            // Into a corner: keep only the motion along the crease of the two surfaces.
            Vector3 crease = StableMath.Cross(previous, normal);
            float creaseLength = StableMath.Length(crease);
            slid = creaseLength > 1e-6f ? crease / creaseLength * StableMath.Dot(left, crease / creaseLength) : Vector3.Zero;
        }
        _planes[0] = normal;
        return slid;
    }

    private bool Depenetrate(PhysicsWorld world, ref Vector3 center, Vector3 up, float skin)
    {
        bool moved = false;
        for (int pass = 0; pass < 3; pass++)
        {
            var sink = new PenetrationSink(this, world, center - up, center + up, WorldRadius);
            world.QueryTree(ref sink, center - up - new Vector3(WorldRadius), center + up + new Vector3(WorldRadius));
            if (sink.Depth <= PenetrationTolerance)
            {
                break;
            }
            center += sink.Push * (sink.Depth + skin);
            moved = true;
        }
        return moved;
    }

    private bool Blocks(PhysicsWorld world, Collider other) =>
        other != this && !other.IsTrigger && other.SceneObject != SceneObject &&
        CollisionMask.Contains(other.Layer) && world.LayersCollide(Layer, other.Layer);

    private struct MoveSink(CharacterMover mover, PhysicsWorld world, Vector3 a, Vector3 b, float radius, Vector3 dir, float reach) : ISink<IDynamicTreeProxy>
    {
        public Collider? Best;
        public float Distance;
        public Vector3 Normal;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is not ColliderProxy { Owner: var other } || !mover.Blocks(world, other))
            {
                return;
            }
            float limit = Best is null ? reach : Distance;
            if (!other.SweepCapsule(a, b, radius, dir, limit, out float distance, out Vector3 normal))
            {
                return;
            }
            if (distance <= 0f && other.IsConvex)
            {
                // Touching at the start (a mesh has already sorted out its triangles): only a shape the motion goes into blocks it.
                ConvexQueries.CapsuleFrame(a, b, radius, out var support, out var rotation, out var center);
                normal = ConvexQueries.ContactNormal(other, support, rotation, center);
                if (StableMath.Dot(normal, dir) >= -1e-3f)
                {
                    return;
                }
            }
            if (Best is null || distance < Distance)
            {
                Best = other;
                Distance = distance;
                Normal = normal;
            }
        }
    }

    private struct PenetrationSink(CharacterMover mover, PhysicsWorld world, Vector3 a, Vector3 b, float radius) : ISink<IDynamicTreeProxy>
    {
        public float Depth;
        public Vector3 Push;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is not ColliderProxy { Owner: var other } || !mover.Blocks(world, other))
            {
                return;
            }
            if (other.CapsulePenetration(a, b, radius, out Vector3 push, out float depth) && depth > Depth)
            {
                Depth = depth;
                Push = push;
            }
        }
    }
}
