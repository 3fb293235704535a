using System.Numerics;
using System.Runtime.CompilerServices;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Rope;

/// <summary>
/// Signed-distance functions of the rope solver's shapes, world units: negative inside, positive outside; the
/// normal points out of the shape at the nearest surface point. Plus the segment helpers they share.
/// </summary>
public static class SignedDistance
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Sphere(Vector3 point, Vector3 center, float radius, out Vector3 normal)
    {
        var offset = point - center;
        float length = StableMath.Length(offset);
        normal = length > 1e-9f ? offset / length : Vector3.UnitY;
        return length - radius;
    }

    /// <summary>A capsule of <paramref name="radius"/> around the segment <paramref name="a"/>–<paramref name="b"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Capsule(Vector3 point, Vector3 a, Vector3 b, float radius, out Vector3 normal)
    {
        // ClosestOnSegment, Lerp and Sphere written out per axis (the rope's hottest distance): the same operations.
        float abX = b.X - a.X;
        float abY = b.Y - a.Y;
        float abZ = b.Z - a.Z;
        float lengthSquared = (abX * abX) + (abY * abY) + (abZ * abZ);
        float t = lengthSquared < 1e-12f
            ? 0f
            : Math.Clamp((((point.X - a.X) * abX) + ((point.Y - a.Y) * abY) + ((point.Z - a.Z) * abZ)) / lengthSquared, 0f, 1f);
        float s = 1f - t;
        float offsetX = point.X - ((a.X * s) + (b.X * t));
        float offsetY = point.Y - ((a.Y * s) + (b.Y * t));
        float offsetZ = point.Z - ((a.Z * s) + (b.Z * t));
        float length = MathF.Sqrt((offsetX * offsetX) + (offsetY * offsetY) + (offsetZ * offsetZ));
        normal = length > 1e-9f ? new Vector3(offsetX / length, offsetY / length, offsetZ / length) : Vector3.UnitY;
        return length - radius;
    }

    /// <summary>An oriented box: centre, unit axes and half edge lengths along them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Box(Vector3 point, Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents, out Vector3 normal)
    {
        var offset = point - center;
        var local = new Vector3(StableMath.Dot(offset, axisX), StableMath.Dot(offset, axisY), StableMath.Dot(offset, axisZ));
        var q = Vector3.Abs(local) - halfExtents;
        if (q.X > 0f || q.Y > 0f || q.Z > 0f)
        {
            var outside = Vector3.Max(q, Vector3.Zero);
            float length = StableMath.Length(outside);
            var localNormal = new Vector3(
                MathF.CopySign(outside.X, local.X),
                MathF.CopySign(outside.Y, local.Y),
                MathF.CopySign(outside.Z, local.Z)) / length;
            normal = (axisX * localNormal.X) + (axisY * localNormal.Y) + (axisZ * localNormal.Z);
            return length;
        }
        // Inside (or on the surface): the nearest face is the one with the largest q.
        if (q.X >= q.Y && q.X >= q.Z)
        {
            normal = local.X >= 0f ? axisX : -axisX;
            return q.X;
        }
        if (q.Y >= q.Z)
        {
            normal = local.Y >= 0f ? axisY : -axisY;
            return q.Y;
        }
        normal = local.Z >= 0f ? axisZ : -axisZ;
        return q.Z;
    }

    /// <summary>Parameter in [0, 1] of the point of segment <paramref name="a"/>–<paramref name="b"/> nearest to <paramref name="point"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float ClosestOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float lengthSquared = StableMath.LengthSquared(ab);
        if (lengthSquared < 1e-12f)
        {
            return 0f;
        }
        return Math.Clamp(StableMath.Dot(point - a, ab) / lengthSquared, 0f, 1f);
    }

    /// <summary>Parameters <paramref name="s"/> on p0–p1 and <paramref name="t"/> on q0–q1 of the nearest points of two segments.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ClosestBetweenSegments(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out float s, out float t)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        float a = StableMath.Dot(d1, d1);
        float e = StableMath.Dot(d2, d2);
        float f = StableMath.Dot(d2, r);
        const float Epsilon = 1e-12f;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = 0f;
            t = 0f;
            return;
        }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
            return;
        }
        float c = StableMath.Dot(d1, r);
        if (e <= Epsilon)
        {
            t = 0f;
            s = Math.Clamp(-c / a, 0f, 1f);
            return;
        }
        float b = StableMath.Dot(d1, d2);
        float denom = (a * e) - (b * b);
        s = denom > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
        t = ((b * s) + f) / e;
        if (t < 0f)
        {
            t = 0f;
            s = Math.Clamp(-c / a, 0f, 1f);
        }
        else if (t > 1f)
        {
            t = 1f;
            s = Math.Clamp((b - c) / a, 0f, 1f);
        }
    }

    /// <summary>
    /// Whether segment <paramref name="a0"/>–<paramref name="b0"/>, its ends moving on straight lines to
    /// <paramref name="a1"/>–<paramref name="b1"/>, passed through the core segment <paramref name="q0"/>–<paramref name="q1"/>:
    /// it ends on the other side of the core line, and at the moment it met that line (seen along the core) the meeting
    /// point lay within the segment and within the core. <paramref name="when"/> is that moment, 0 to 1. A segment
    /// that only turns over beside the core, or goes round its end, does not pass through it. A segment lying on the
    /// core line counts as on one side of it, so a motion that stops there on its way across is not missed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool SweptThroughCore(Vector3 a0, Vector3 b0, Vector3 a1, Vector3 b1, Vector3 q0, Vector3 q1, out float when)
    {
        when = 0f;
        var core = q1 - q0;
        // Which side of the segment's line the core lies on, seen along the core: quadratic in the moment of the motion.
        float f0 = SideOfCore(a0, b0, q0, core);
        float f1 = SideOfCore(a1, b1, q0, core);
        // A segment lying on the core line counts as on the side of positive f: of a motion that stops on the line on
        // its way across and the one that goes on from it, one passes through.
        if ((f0 >= 0f) == (f1 >= 0f))
        {
            return false;
        }
        float fh = SideOfCore(StableMath.Lerp(a0, a1, 0.5f), StableMath.Lerp(b0, b1, 0.5f), q0, core);
        float quadratic = (2f * (f0 + f1)) - (4f * fh);
        float linear = f1 - f0 - quadratic;
        // One sign change over the motion: exactly one root between 0 and 1.
        float root;
        if (MathF.Abs(quadratic) <= 1e-7f * (MathF.Abs(linear) + MathF.Abs(f0)))
        {
            root = -f0 / linear;
        }
        else
        {
            float discriminant = MathF.Max(0f, (linear * linear) - (4f * quadratic * f0));
            float sqrt = MathF.Sqrt(discriminant);
            float first = (-linear - sqrt) / (2f * quadratic);
            float second = (-linear + sqrt) / (2f * quadratic);
            root = first is >= 0f and <= 1f ? first : second;
        }
        when = Math.Clamp(root, 0f, 1f);
        var a = StableMath.Lerp(a0, a1, when);
        var b = StableMath.Lerp(b0, b1, when);
        ClosestBetweenSegments(a, b, q0, q1, out float s, out float t);
        return s is > 0f and < 1f && t is > 0f and < 1f;
    }

    private static float SideOfCore(Vector3 a, Vector3 b, Vector3 q0, Vector3 core) =>
        StableMath.Dot(StableMath.Cross(b - a, core), q0 - a);

    /// <summary>
    /// Nearest point of triangle <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/> to <paramref name="point"/>,
    /// and the feature it lies on: 0 the face, 1..3 the vertices a, b, c, 4..6 the edges ab, bc, ca.
    /// </summary>
    public static Vector3 ClosestOnTriangle(Vector3 point, Vector3 a, Vector3 b, Vector3 c, out int feature)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = point - a;
        float d1 = StableMath.Dot(ab, ap);
        float d2 = StableMath.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            feature = 1;
            return a;
        }
        var bp = point - b;
        float d3 = StableMath.Dot(ab, bp);
        float d4 = StableMath.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            feature = 2;
            return b;
        }
        float vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            feature = 4;
            return a + (ab * (d1 / (d1 - d3)));
        }
        var cp = point - c;
        float d5 = StableMath.Dot(ab, cp);
        float d6 = StableMath.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            feature = 3;
            return c;
        }
        float vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            feature = 6;
            return a + (ac * (d2 / (d2 - d6)));
        }
        float va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
        {
            feature = 5;
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }
        float denom = 1f / (va + vb + vc);
        feature = 0;
        return a + (ab * (vb * denom)) + (ac * (vc * denom));
    }
}
