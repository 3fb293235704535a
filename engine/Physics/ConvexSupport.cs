using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Physics;

internal enum ConvexKind
{
    Sphere,
    Box,
    Capsule,
}

/// <summary>
/// Support map of a box, sphere or capsule in its own frame (capsule along +y), one type for all three so that the
/// narrow phase is instantiated once. Box: <see cref="Extents"/> are the half extents; sphere: <see cref="Radius"/>;
/// capsule: <see cref="Radius"/> and <see cref="HalfSegment"/>, half the distance between the cap centres.
/// </summary>
internal readonly struct ConvexSupport : ISupportMappable
{
    public readonly ConvexKind Kind;
    public readonly Vector3 Extents;
    public readonly float Radius;
    public readonly float HalfSegment;

    private ConvexSupport(ConvexKind kind, Vector3 extents, float radius, float halfSegment)
    {
        Kind = kind;
        Extents = extents;
        Radius = radius;
        HalfSegment = halfSegment;
    }

    public static ConvexSupport Sphere(float radius) => new(ConvexKind.Sphere, default, MathF.Max(radius, 1e-6f), 0f);

    public static ConvexSupport Box(Vector3 halfExtents) => new(ConvexKind.Box, Vector3.Max(halfExtents, new Vector3(1e-6f)), 0f, 0f);

    public static ConvexSupport Capsule(float radius, float halfSegment) => new(ConvexKind.Capsule, default, MathF.Max(radius, 1e-6f), MathF.Max(halfSegment, 0f));

    public void SupportMap(in JVector direction, out JVector result)
    {
        Vector3 d = direction;
        switch (Kind)
        {
            case ConvexKind.Box:
                result = new JVector(
                    d.X >= 0f ? Extents.X : -Extents.X,
                    d.Y >= 0f ? Extents.Y : -Extents.Y,
                    d.Z >= 0f ? Extents.Z : -Extents.Z);
                return;
            case ConvexKind.Sphere:
                result = Normalized(d) * Radius;
                return;
            default:
                Vector3 p = Normalized(d) * Radius;
                p.Y += d.Y >= 0f ? HalfSegment : -HalfSegment;
                result = p;
                return;
        }
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;

    private static Vector3 Normalized(Vector3 d)
    {
        float length = StableMath.Length(d);
        return length > 1e-12f ? d / length : Vector3.UnitY;
    }
}

/// <summary>Support map of one triangle given by its three corners in world space.</summary>
internal readonly struct TriangleSupport(Vector3 a, Vector3 b, Vector3 c) : ISupportMappable
{
    private readonly Vector3 _a = a;
    private readonly Vector3 _b = b;
    private readonly Vector3 _c = c;

    public void SupportMap(in JVector direction, out JVector result)
    {
        Vector3 d = direction;
        float da = StableMath.Dot(_a, d);
        float db = StableMath.Dot(_b, d);
        float dc = StableMath.Dot(_c, d);
        result = da >= db ? (da >= dc ? _a : _c) : (db >= dc ? _b : _c);
    }

    public void GetCenter(out JVector point) => point = (_a + _b + _c) * (1f / 3f);
}
