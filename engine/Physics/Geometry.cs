/*
 * Works out distances and hits between simple shapes directly, without an iterative solver. The
 * tests build on one another: closest-point functions decide whether a start already touches,
 * RayCapsule combines a cylinder with two RaySphere caps, and SphereTriangle combines a plane
 * contact with RayCapsule along the three edges. Ray directions must have unit length for t to be
 * a distance, and several quadratics here leave out the dir·dir term on that ground. The functions
 * are pure; a missed ray or sweep reports t as positive infinity, which lets callers compare hits
 * with a plain less-than.
 */
using System.Numerics;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Physics;

/// <summary>Closed-form tests between rays, spheres, capsules, boxes and triangles (world space, unit directions).</summary>
internal static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float lengthSquared = StableMath.LengthSquared(ab);
        // A segment shorter than about 1e-6 is treated as the point a, which keeps the division
        // below meaningful.
        if (lengthSquared < 1e-12f)
        {
            return a;
        }
        // The projection as a fraction of the segment; clamping sends points beyond an end to that
        // end.
        float t = Math.Clamp(StableMath.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // The points are written as p1 + d1·s and p2 + d2·t, both parameters in 0 to 1. Segments
        // of almost no length are handled first, since a and e are divisors.
        Vector3 d1 = q1 - p1;
        Vector3 d2 = q2 - p2;
        Vector3 r = p1 - p2;
        float a = StableMath.LengthSquared(d1);
        float e = StableMath.LengthSquared(d2);
        float f = StableMath.Dot(d2, r);
        float s;
        float t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = StableMath.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = StableMath.Dot(d1, d2);
                float denom = a * e - b * b;
                // First take the closest point of the infinite lines, clamped to the first
                // segment. For parallel lines the denominator vanishes and any s is as good, so s
                // starts at 0 and t follows from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves its range it is pinned to that end, and s must be solved again for
                // the pinned point. With p1 = (0,0,0), q1 = (2,0,0), p2 = (3,1,0), q2 = (3,5,0), t
                // comes out as -0.25, becomes 0, and s = 6/4 clamps to 1, giving (2,0,0) and
                // (3,1,0).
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
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Closest point of triangle abc to p.</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // Finds which region of the triangle p projects to, corner, edge or face, and returns on
        // the first match. The later formulas rely on the earlier regions having been ruled out,
        // so keep the order.
        Vector3 ab = b - a;
        Vector3 ac = c - a;
        Vector3 ap = p - a;
        float d1 = StableMath.Dot(ab, ap);
        float d2 = StableMath.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }
        Vector3 bp = p - b;
        float d3 = StableMath.Dot(ab, bp);
        float d4 = StableMath.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }
        float vc = d1 * d4 - d3 * d2;
        // vc is the unnormalized weight of corner c; when it is not positive, p lies on the outer
        // side of ab. The divisor d1 - d3 equals the squared length of ab. For a = (0,0,0), b =
        // (4,0,0), c = (0,4,0) and p = (1,-2,0), the fraction is 4/16 and the result (1,0,0).
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + ab * (d1 / (d1 - d3));
        }
        Vector3 cp = p - c;
        float d5 = StableMath.Dot(ab, cp);
        float d6 = StableMath.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + ac * (d2 / (d2 - d6));
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        }
        // Only the face is left: va, vb and vc divided by their sum are the barycentric weights.
        // With the same triangle and p = (1,1,3) they are 128, 64 and 64, so the result is
        // (1,1,0).
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>First t ≥ 0 at which origin + t·dir meets the sphere; false when it misses. Origin inside: t = 0.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, out float t)
    {
        Vector3 oc = origin - center;
        // c is negative inside and zero on the surface, so both count as an immediate hit.
        float c = StableMath.LengthSquared(oc) - radius * radius;
        if (c <= 0f)
        {
            t = 0f;
            return true;
        }
        float b = StableMath.Dot(oc, dir);
        float h = b * b - c;
        // The origin is outside here, so a positive b means the ray is heading away, and a
        // negative h that its line passes the sphere by.
        if (b > 0f || h < 0f)
        {
            t = float.PositiveInfinity;
            return false;
        }
        // The smaller root is the entry point. From (-5,0,0) along +x to a unit sphere at the
        // origin: b = -5, c = 24, h = 1, t = 4.
        t = -b - MathF.Sqrt(h);
        return true;
    }

    /// <summary>First t ≥ 0 at which the ray meets the capsule a-b of the given radius. Origin inside: t = 0.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float radius, out float t)
    {
        if (StableMath.DistanceSquared(origin, ClosestOnSegment(origin, a, b)) <= radius * radius)
        {
            t = 0f;
            return true;
        }
        Vector3 ba = b - a;
        Vector3 oa = origin - a;
        float baba = StableMath.LengthSquared(ba);
        t = float.PositiveInfinity;
        if (baba > 1e-12f)
        {
            float bard = StableMath.Dot(ba, dir);
            float baoa = StableMath.Dot(ba, oa);
            float rdoa = StableMath.Dot(dir, oa);
            float oaoa = StableMath.LengthSquared(oa);
            // Quadratic for the infinite cylinder around a-b, scaled by baba to avoid a square
            // root. qa goes to zero as the ray becomes parallel to the axis, and then only the
            // caps can be hit.
            float qa = baba - bard * bard;
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - radius * radius * baba;
            float h = qb * qb - qa * qc;
            if (qa > 1e-9f && h >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + tc * bard;
                // y is the hit's position along the axis, scaled by baba; outside 0 to baba the
                // cylinder hit lies beyond the ends and the caps must decide.
                if (tc >= 0f && y > 0f && y < baba)
                {
                    t = tc;
                    return true;
                }
            }
        }
        bool hit = false;
        if (RaySphere(origin, dir, a, radius, out float ta))
        {
            t = ta;
            hit = true;
        }
        // t is still infinite if the first cap was missed, so one comparison picks the nearer cap
        // in either case.
        if (RaySphere(origin, dir, b, radius, out float tb) && tb < t)
        {
            t = tb;
            hit = true;
        }
        return hit;
    }

    /// <summary>Double-sided ray against triangle abc.</summary>
    public static bool RayTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        Vector3 e1 = b - a;
        Vector3 e2 = c - a;
        Vector3 p = StableMath.Cross(dir, e2);
        float det = StableMath.Dot(e1, p);
        t = float.PositiveInfinity;
        // A determinant near zero means a ray parallel to the plane or a triangle without area.
        // Its sign is not tested, which is what makes the test double-sided.
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }
        float inv = 1f / det;
        Vector3 s = origin - a;
        float u = StableMath.Dot(s, p) * inv;
        // u and v are the weights of b and c; hits exactly on an edge or corner count.
        if (u < 0f || u > 1f)
        {
            return false;
        }
        Vector3 q = StableMath.Cross(s, e1);
        float v = StableMath.Dot(dir, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }
        float tt = StableMath.Dot(e2, q) * inv;
        if (tt < 0f)
        {
            return false;
        }
        t = tt;
        return true;
    }

    /// <summary>
    /// Sphere of <paramref name="radius"/> moving from <paramref name="center"/> along unit <paramref name="dir"/>
    /// against triangle abc: the first travel t (0 when it starts touching the triangle).
    /// </summary>
    public static bool SphereTriangle(Vector3 center, float radius, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        Vector3 closest = ClosestOnTriangle(center, a, b, c);
        if (StableMath.DistanceSquared(center, closest) <= radius * radius)
        {
            t = 0f;
            return true;
        }
        t = float.PositiveInfinity;
        Vector3 n = StableMath.Cross(b - a, c - a);
        float nLength = StableMath.Length(n);
        if (nLength > 1e-12f)
        {
            n /= nLength;
            // The normal is turned to the sphere's side, so that the distance and the approach
            // speed below have the same meaning for both faces.
            float side = StableMath.Dot(center - a, n);
            if (side < 0f)
            {
                n = -n;
                side = -side;
            }
            float approach = -StableMath.Dot(dir, n);
            if (approach > 1e-9f)
            {
                float tp = (side - radius) / approach;
                // tp is negative when the sphere already cuts the plane but lies beside the
                // triangle; then only an edge can be met first.
                if (tp >= 0f)
                {
                    Vector3 contact = center + dir * tp - n * radius;
                    // The contact point lies on the plane, and counts as on the triangle if its
                    // closest point is within 1e-4. A radius 1 sphere 5 above the face, moving
                    // straight down, gives tp = 4.
                    if (StableMath.DistanceSquared(ClosestOnTriangle(contact, a, b, c), contact) < 1e-8f)
                    {
                        t = tp;
                        return true;
                    }
                }
            }
        }
        bool hit = false;
        // A sphere touching an edge is the same as its centre reaching a capsule of the sphere's
        // radius around that edge. Corners are covered by the caps.
        if (RayCapsule(center, dir, a, b, radius, out float t1) && t1 < t)
        {
            t = t1;
            hit = true;
        }
        if (RayCapsule(center, dir, b, c, radius, out float t2) && t2 < t)
        {
            t = t2;
            hit = true;
        }
        if (RayCapsule(center, dir, c, a, radius, out float t3) && t3 < t)
        {
            t = t3;
            hit = true;
        }
        return hit;
    }

    /// <summary>Ray against a box of half extents around the origin of its own frame (local ray). Origin inside: t = 0.</summary>
    public static bool RayBoxLocal(Vector3 origin, Vector3 dir, Vector3 half, out float t, out Vector3 normal)
    {
        // Intersects the ray's intervals inside the three slabs. Starting at 0 rather than minus
        // infinity rejects boxes behind the origin, and leaves t = 0 with a zero normal when the
        // origin is inside.
        float tMin = 0f;
        float tMax = float.PositiveInfinity;
        normal = Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = VectorAxis.Get(origin, axis);
            float d = VectorAxis.Get(dir, axis);
            float h = VectorAxis.Get(half, axis);
            // Parallel to this slab, the ray can only miss by starting outside it; otherwise the
            // axis sets no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h)
                {
                    t = float.PositiveInfinity;
                    return false;
                }
                continue;
            }
            float inv = 1f / d;
            float t1 = (-h - o) * inv;
            float t2 = (h - o) * inv;
            float sign = -1f;
            // After the swap t1 is the entry, and the sign tells which face it was. With o = 5, d
            // = -1, h = 1 the values 6 and 4 swap, so the ray enters at 4 through the + face.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                normal = VectorAxis.With(Vector3.Zero, axis, sign);
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                t = float.PositiveInfinity;
                return false;
            }
        }
        t = tMin;
        return true;
    }

    /// <summary>Closest point of a box of half extents (own frame) to local point p.</summary>
    public static Vector3 ClosestOnBoxLocal(Vector3 p, Vector3 half) => Vector3.Clamp(p, -half, half);

    /// <summary>Unit vector, or <paramref name="fallback"/> for a near-zero one.</summary>
    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        // Callers choose the fallback to suit what they do with a missing direction.
        float length = StableMath.Length(v);
        return length > 1e-9f ? v / length : fallback;
    }
}
