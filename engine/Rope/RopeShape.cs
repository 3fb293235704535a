using System.Numerics;
using System.Runtime.CompilerServices;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Rope;

/// <summary>
/// A collision shape in world space (world units) with its signed-distance function: negative inside,
/// zero on the surface, positive outside. The normal returned points out of the shape at the nearest surface
/// point. A plain value, read every step from a registered collider's world-space shape.
/// </summary>
public struct RopeShape
{
    public RopeShapeKind Kind;

    /// <summary>Sphere and box: centre. Capsule: first end of its core segment.</summary>
    public Vector3 A;

    /// <summary>Capsule: second end of its core segment.</summary>
    public Vector3 B;

    /// <summary>Sphere and capsule: radius.</summary>
    public float Radius;

    /// <summary>Box: half edge lengths along its own axes.</summary>
    public Vector3 HalfExtents;

    /// <summary>Box: world directions of its local x, y and z axes (unit length).</summary>
    public Vector3 AxisX;

    public Vector3 AxisY;

    public Vector3 AxisZ;

    /// <summary>Mesh: its world-space triangles.</summary>
    public RopeMeshShape? Mesh;

    /// <summary>Index of the owning collider in the collider registry, or -1.</summary>
    public int ColliderIndex;

    /// <summary>World-space bounds of the shape.</summary>
    public Vector3 BoundsMin;

    public Vector3 BoundsMax;

    public static RopeShape Sphere(Vector3 center, float radius)
    {
        var shape = new RopeShape { Kind = RopeShapeKind.Sphere, A = center, B = center, Radius = radius, ColliderIndex = -1 };
        shape.UpdateBounds();
        return shape;
    }

    /// <summary>A box around <paramref name="center"/> with <paramref name="halfExtents"/> along the axes of <paramref name="rotation"/>.</summary>
    public static RopeShape Box(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        var shape = new RopeShape
        {
            Kind = RopeShapeKind.Box,
            A = center,
            B = center,
            HalfExtents = Vector3.Abs(halfExtents),
            AxisX = StableMath.Rotate(rotation, Vector3.UnitX),
            AxisY = StableMath.Rotate(rotation, Vector3.UnitY),
            AxisZ = StableMath.Rotate(rotation, Vector3.UnitZ),
            ColliderIndex = -1,
        };
        shape.UpdateBounds();
        return shape;
    }

    /// <summary>A capsule of <paramref name="radius"/> around the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static RopeShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var shape = new RopeShape { Kind = RopeShapeKind.Capsule, A = a, B = b, Radius = radius, ColliderIndex = -1 };
        shape.UpdateBounds();
        return shape;
    }

    public static RopeShape FromMesh(RopeMeshShape mesh)
    {
        var shape = new RopeShape { Kind = RopeShapeKind.Mesh, Mesh = mesh, ColliderIndex = -1 };
        shape.UpdateBounds();
        return shape;
    }

    /// <summary>Recomputes <see cref="BoundsMin"/> and <see cref="BoundsMax"/> from the shape's parameters.</summary>
    public void UpdateBounds()
    {
        switch (Kind)
        {
            case RopeShapeKind.Sphere:
                BoundsMin = A - new Vector3(Radius);
                BoundsMax = A + new Vector3(Radius);
                break;
            case RopeShapeKind.Capsule:
                BoundsMin = Vector3.Min(A, B) - new Vector3(Radius);
                BoundsMax = Vector3.Max(A, B) + new Vector3(Radius);
                break;
            case RopeShapeKind.Box:
                var extent = (Vector3.Abs(AxisX) * HalfExtents.X) + (Vector3.Abs(AxisY) * HalfExtents.Y) + (Vector3.Abs(AxisZ) * HalfExtents.Z);
                BoundsMin = A - extent;
                BoundsMax = A + extent;
                break;
            default:
                BoundsMin = Mesh?.BoundsMin ?? Vector3.Zero;
                BoundsMax = Mesh?.BoundsMax ?? Vector3.Zero;
                break;
        }
    }

    /// <summary>Signed distance from <paramref name="point"/> to the surface, world units; <paramref name="normal"/> points outwards.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly float Distance(Vector3 point, out Vector3 normal) => Kind switch
    {
        RopeShapeKind.Sphere => SignedDistance.Sphere(point, A, Radius, out normal),
        RopeShapeKind.Box => SignedDistance.Box(point, A, AxisX, AxisY, AxisZ, HalfExtents, out normal),
        RopeShapeKind.Capsule => SignedDistance.Capsule(point, A, B, Radius, out normal),
        _ => Mesh is null ? NoMesh(out normal) : Mesh.Distance(point, out normal),
    };

    /// <summary>
    /// Signed distance from the segment <paramref name="p0"/>–<paramref name="p1"/> to the surface at the segment's
    /// point nearest to the shape, which lies at <paramref name="t"/> (0 at p0, 1 at p1).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly float SegmentDistance(Vector3 p0, Vector3 p1, out float t, out Vector3 normal)
    {
        switch (Kind)
        {
            case RopeShapeKind.Sphere:
                t = SignedDistance.ClosestOnSegment(A, p0, p1);
                return SignedDistance.Sphere(StableMath.Lerp(p0, p1, t), A, Radius, out normal);
            case RopeShapeKind.Capsule:
                SignedDistance.ClosestBetweenSegments(p0, p1, A, B, out t, out float s);
                var core = StableMath.Lerp(A, B, s);
                return SignedDistance.Sphere(StableMath.Lerp(p0, p1, t), core, Radius, out normal);
            default:
                // The signed distance of a convex shape is convex along a line: a golden-section search finds the deepest point.
                const float Golden = 0.618034f;
                float lo = 0f;
                float hi = 1f;
                float x1 = hi - (Golden * (hi - lo));
                float x2 = lo + (Golden * (hi - lo));
                float f1 = Distance(StableMath.Lerp(p0, p1, x1), out _);
                float f2 = Distance(StableMath.Lerp(p0, p1, x2), out _);
                for (int round = 0; round < 10; round++)
                {
                    if (f1 < f2)
                    {
                        hi = x2;
                        x2 = x1;
                        f2 = f1;
                        x1 = hi - (Golden * (hi - lo));
                        f1 = Distance(StableMath.Lerp(p0, p1, x1), out _);
                    }
                    else
                    {
                        lo = x1;
                        x1 = x2;
                        f1 = f2;
                        x2 = lo + (Golden * (hi - lo));
                        f2 = Distance(StableMath.Lerp(p0, p1, x2), out _);
                    }
                }
                t = (lo + hi) * 0.5f;
                float best = Distance(StableMath.Lerp(p0, p1, t), out normal);
                float d0 = Distance(p0, out var n0);
                if (d0 < best)
                {
                    t = 0f;
                    best = d0;
                    normal = n0;
                }
                float d1 = Distance(p1, out var n1);
                if (d1 < best)
                {
                    t = 1f;
                    best = d1;
                    normal = n1;
                }
                return best;
        }
    }

    private static float NoMesh(out Vector3 normal)
    {
        normal = Vector3.UnitY;
        return float.MaxValue;
    }
}
