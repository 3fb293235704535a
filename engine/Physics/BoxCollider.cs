/*
 * Answers ray and sphere queries against a rotated box in closed form. The base class's Refresh
 * sets the rotation and centre and then calls ComputeWorldShape, whose results the queries read,
 * so a new Size counts only from the next refresh. Each query moves its input into the box's
 * frame, where the box is axis-aligned around the origin, and turns the normal it finds back to
 * world space.
 */
using System.Numerics;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths, local space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Half edge lengths in world units along the box's axes (<see cref="Collider.WorldRotation"/>), after the object's scale.</summary>
    public Vector3 WorldHalfExtents { get; private set; }

    private protected override void ComputeWorldShape(in Matrix4x4 localToWorld, Vector3 lossyScale)
    {
        // Abs keeps the extents non-negative under a negative size or mirroring scale: size (2,
        // -4, 6) at scale (1, 1, -0.5) gives (1, 2, 1.5).
        WorldHalfExtents = Vector3.Abs(_size * lossyScale) * 0.5f;
        Support = ConvexSupport.Box(WorldHalfExtents);
        SupportRotation = WorldRotation;
        var r = StableMath.RotationMatrix(WorldRotation);
        Vector3 h = WorldHalfExtents;
        // Summing each box axis's absolute share bounds all eight corners: half extents (1, 2, 3)
        // turned 90 degrees about z give (2, 1, 3).
        var extent = new Vector3(
            MathF.Abs(r.M11) * h.X + MathF.Abs(r.M21) * h.Y + MathF.Abs(r.M31) * h.Z,
            MathF.Abs(r.M12) * h.X + MathF.Abs(r.M22) * h.Y + MathF.Abs(r.M32) * h.Z,
            MathF.Abs(r.M13) * h.X + MathF.Abs(r.M23) * h.Y + MathF.Abs(r.M33) * h.Z);
        BoundsMin = WorldCenter - extent;
        BoundsMax = WorldCenter + extent;
    }

    /// <summary>A world point in the box's own frame (centred, unrotated).</summary>
    public Vector3 ToBoxSpace(Vector3 world) => StableMath.Rotate(Quaternion.Conjugate(WorldRotation), world - WorldCenter);

    internal override bool RayCast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        Quaternion inverse = Quaternion.Conjugate(WorldRotation);
        if (Geometry.RayBoxLocal(ToBoxSpace(origin), StableMath.Rotate(inverse, dir), WorldHalfExtents, out float t, out Vector3 localNormal) && t <= maxDistance)
        {
            distance = t;
            // Rotation keeps lengths, so t is already a world distance and only the normal is
            // turned back.
            normal = t <= 0f ? Vector3.Zero : StableMath.Rotate(WorldRotation, localNormal);
            return true;
        }
        distance = 0f;
        normal = Vector3.Zero;
        return false;
    }

    internal override bool SweepSphere(Vector3 center, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        Quaternion inverse = Quaternion.Conjugate(WorldRotation);
        Vector3 o = ToBoxSpace(center);
        Vector3 d = StableMath.Rotate(inverse, dir);
        Vector3 h = WorldHalfExtents;
        distance = 0f;
        normal = Vector3.Zero;
        // A starting overlap, touching included, ends here, so the code below handles only a
        // sphere that starts clear.
        if (StableMath.DistanceSquared(o, Geometry.ClosestOnBoxLocal(o, h)) <= radius * radius)
        {
            normal = -dir;
            return true;
        }
        // The box grown by the sphere: three slabs (each face pushed out) and the twelve edges as capsules.
        float best = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            // Growing one axis at a time matters: growing all three together would make square
            // corners and report hits too early there.
            Vector3 grown = VectorAxis.With(h, axis, VectorAxis.Get(h, axis) + radius);
            if (Geometry.RayBoxLocal(o, d, grown, out float t, out _) && t < best)
            {
                best = t;
            }
        }
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3;
            int v = (axis + 2) % 3;
            for (int corner = 0; corner < 4; corner++)
            {
                // The two bits of corner choose the signs on u and v: for axis 1, corner 1 is the
                // edge at z = +h.Z, x = -h.X.
                var a = VectorAxis.With(Vector3.Zero, u, (corner & 1) == 0 ? -VectorAxis.Get(h, u) : VectorAxis.Get(h, u));
                a = VectorAxis.With(a, v, (corner & 2) == 0 ? -VectorAxis.Get(h, v) : VectorAxis.Get(h, v));
                Vector3 b = VectorAxis.With(a, axis, VectorAxis.Get(h, axis));
                a = VectorAxis.With(a, axis, -VectorAxis.Get(h, axis));
                if (Geometry.RayCapsule(o, d, a, b, radius, out float t) && t < best)
                {
                    best = t;
                }
            }
        }
        if (best > maxDistance)
        {
            return false;
        }
        Vector3 moved = o + d * best;
        // Measuring from the ungrown box slants the normal at edges and corners. With h (1, 1, 1),
        // radius 0.5 and a start at (-5, 0, 0) moving along +x, best is 3.5 and local is (-1, 0,
        // 0).
        Vector3 local = Geometry.SafeNormalize(moved - Geometry.ClosestOnBoxLocal(moved, h), -d);
        distance = best;
        normal = StableMath.Rotate(WorldRotation, local);
        return true;
    }

    internal override bool OverlapSphere(Vector3 center, float radius)
    {
        Vector3 local = ToBoxSpace(center);
        return StableMath.DistanceSquared(local, Geometry.ClosestOnBoxLocal(local, WorldHalfExtents)) <= radius * radius;
    }
}
