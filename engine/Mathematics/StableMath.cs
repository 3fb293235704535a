using System.Numerics;

namespace Cordon.Engine.Mathematics;

/// <summary>
/// Vector, rotation and matrix arithmetic written out term by term in single precision, in a fixed order, with no
/// fused multiply-add. The System.Numerics operations that combine lanes (dot products, lengths, normalisation,
/// cross products, interpolation, quaternion and matrix products) are expanded into hardware vector instructions
/// differently depending on whether the calling code is optimised and on which instruction sets the processor has,
/// and the low bits of their results differ between those expansions. The rope and the characters are chaotic
/// enough that one differing bit decides a level, so every simulation path goes through these instead: the same
/// inputs give the same bits in a debug build, in fully optimised code and on any x64 or Arm processor.
/// Element-wise operators (+, −, × and ÷ by a scalar or per component, Min, Max, Abs) are exact in IEEE arithmetic
/// and stay the System.Numerics ones. Semantics follow System.Numerics (a zero vector normalises to NaN).
/// </summary>
public static class StableMath
{
    public static float Dot(Vector3 a, Vector3 b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z);

    public static float Dot(Vector2 a, Vector2 b) => (a.X * b.X) + (a.Y * b.Y);

    public static float Dot(Quaternion a, Quaternion b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z) + (a.W * b.W);

    public static float LengthSquared(Vector3 v) => Dot(v, v);

    public static float LengthSquared(Vector2 v) => Dot(v, v);

    public static float Length(Vector3 v) => MathF.Sqrt(Dot(v, v));

    public static float Length(Vector2 v) => MathF.Sqrt(Dot(v, v));

    public static float Length(Quaternion q) => MathF.Sqrt(Dot(q, q));

    public static float DistanceSquared(Vector3 a, Vector3 b) => LengthSquared(a - b);

    public static float DistanceSquared(Vector2 a, Vector2 b) => LengthSquared(a - b);

    public static float Distance(Vector3 a, Vector3 b) => Length(a - b);

    public static float Distance(Vector2 a, Vector2 b) => Length(a - b);

    public static Vector3 Normalize(Vector3 v) => v / Length(v);

    public static Vector2 Normalize(Vector2 v) => v / Length(v);

    public static Quaternion Normalize(Quaternion q)
    {
        float length = Length(q);
        return new Quaternion(q.X / length, q.Y / length, q.Z / length, q.W / length);
    }

    public static Vector3 Cross(Vector3 a, Vector3 b) => new(
        (a.Y * b.Z) - (a.Z * b.Y),
        (a.Z * b.X) - (a.X * b.Z),
        (a.X * b.Y) - (a.Y * b.X));

    /// <summary>a × (1 − t) + b × t, per component (exactly a at 0 and b at 1); t is not clamped.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        float s = 1f - t;
        return new Vector3((a.X * s) + (b.X * t), (a.Y * s) + (b.Y * t), (a.Z * s) + (b.Z * t));
    }

    /// <summary>a × (1 − t) + b × t, per component (exactly a at 0 and b at 1); t is not clamped.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t)
    {
        float s = 1f - t;
        return new Vector2((a.X * s) + (b.X * t), (a.Y * s) + (b.Y * t));
    }

    /// <summary>The Hamilton product: the rotation <paramref name="b"/> followed by <paramref name="a"/>.</summary>
    public static Quaternion Multiply(Quaternion a, Quaternion b)
    {
        float cx = (a.Y * b.Z) - (a.Z * b.Y);
        float cy = (a.Z * b.X) - (a.X * b.Z);
        float cz = (a.X * b.Y) - (a.Y * b.X);
        float dot = (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z);
        return new Quaternion(
            (a.X * b.W) + (b.X * a.W) + cx,
            (a.Y * b.W) + (b.Y * a.W) + cy,
            (a.Z * b.W) + (b.Z * a.W) + cz,
            (a.W * b.W) - dot);
    }

    /// <summary><paramref name="v"/> turned by the unit rotation <paramref name="q"/>.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v)
    {
        float x2 = q.X + q.X;
        float y2 = q.Y + q.Y;
        float z2 = q.Z + q.Z;
        float wx2 = q.W * x2;
        float wy2 = q.W * y2;
        float wz2 = q.W * z2;
        float xx2 = q.X * x2;
        float xy2 = q.X * y2;
        float xz2 = q.X * z2;
        float yy2 = q.Y * y2;
        float yz2 = q.Y * z2;
        float zz2 = q.Z * z2;
        return new Vector3(
            (v.X * (1f - yy2 - zz2)) + (v.Y * (xy2 - wz2)) + (v.Z * (xz2 + wy2)),
            (v.X * (xy2 + wz2)) + (v.Y * (1f - xx2 - zz2)) + (v.Z * (yz2 - wx2)),
            (v.X * (xz2 - wy2)) + (v.Y * (yz2 + wx2)) + (v.Z * (1f - xx2 - yy2)));
    }

    /// <summary>The rotation by <paramref name="radians"/> about the unit <paramref name="axis"/>, right-handed.</summary>
    public static Quaternion FromAxisAngle(Vector3 axis, float radians)
    {
        float half = radians * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, MathF.Cos(half));
    }

    /// <summary>The rotation by <paramref name="roll"/> about z, then <paramref name="pitch"/> about x, then <paramref name="yaw"/> about y (radians).</summary>
    public static Quaternion FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        float sr = MathF.Sin(roll * 0.5f);
        float cr = MathF.Cos(roll * 0.5f);
        float sp = MathF.Sin(pitch * 0.5f);
        float cp = MathF.Cos(pitch * 0.5f);
        float sy = MathF.Sin(yaw * 0.5f);
        float cy = MathF.Cos(yaw * 0.5f);
        return new Quaternion(
            (cy * sp * cr) + (sy * cp * sr),
            (sy * cp * cr) - (cy * sp * sr),
            (cy * cp * sr) - (sy * sp * cr),
            (cy * cp * cr) + (sy * sp * sr));
    }

    /// <summary>Normalised linear interpolation from <paramref name="a"/> to <paramref name="b"/> along the shorter way; t is not clamped.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        float s = 1f - t;
        float u = Dot(a, b) >= 0f ? t : -t;
        return Normalize(new Quaternion(
            (s * a.X) + (u * b.X),
            (s * a.Y) + (u * b.Y),
            (s * a.Z) + (u * b.Z),
            (s * a.W) + (u * b.W)));
    }

    /// <summary>Spherical interpolation from <paramref name="a"/> to <paramref name="b"/> along the shorter way; t is not clamped.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        float cos = Dot(a, b);
        float sign = 1f;
        if (cos < 0f)
        {
            cos = -cos;
            sign = -1f;
        }
        float s;
        float u;
        if (cos > 1f - 1e-6f)
        {
            s = 1f - t;
            u = sign * t;
        }
        else
        {
            float omega = MathF.Acos(cos);
            float invSin = 1f / MathF.Sin(omega);
            s = MathF.Sin((1f - t) * omega) * invSin;
            u = sign * MathF.Sin(t * omega) * invSin;
        }
        return new Quaternion(
            (s * a.X) + (u * b.X),
            (s * a.Y) + (u * b.Y),
            (s * a.Z) + (u * b.Z),
            (s * a.W) + (u * b.W));
    }

    /// <summary>The row-vector product a × b: the transform <paramref name="a"/> followed by <paramref name="b"/>.</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b) => new(
        (a.M11 * b.M11) + (a.M12 * b.M21) + (a.M13 * b.M31) + (a.M14 * b.M41),
        (a.M11 * b.M12) + (a.M12 * b.M22) + (a.M13 * b.M32) + (a.M14 * b.M42),
        (a.M11 * b.M13) + (a.M12 * b.M23) + (a.M13 * b.M33) + (a.M14 * b.M43),
        (a.M11 * b.M14) + (a.M12 * b.M24) + (a.M13 * b.M34) + (a.M14 * b.M44),
        (a.M21 * b.M11) + (a.M22 * b.M21) + (a.M23 * b.M31) + (a.M24 * b.M41),
        (a.M21 * b.M12) + (a.M22 * b.M22) + (a.M23 * b.M32) + (a.M24 * b.M42),
        (a.M21 * b.M13) + (a.M22 * b.M23) + (a.M23 * b.M33) + (a.M24 * b.M43),
        (a.M21 * b.M14) + (a.M22 * b.M24) + (a.M23 * b.M34) + (a.M24 * b.M44),
        (a.M31 * b.M11) + (a.M32 * b.M21) + (a.M33 * b.M31) + (a.M34 * b.M41),
        (a.M31 * b.M12) + (a.M32 * b.M22) + (a.M33 * b.M32) + (a.M34 * b.M42),
        (a.M31 * b.M13) + (a.M32 * b.M23) + (a.M33 * b.M33) + (a.M34 * b.M43),
        (a.M31 * b.M14) + (a.M32 * b.M24) + (a.M33 * b.M34) + (a.M34 * b.M44),
        (a.M41 * b.M11) + (a.M42 * b.M21) + (a.M43 * b.M31) + (a.M44 * b.M41),
        (a.M41 * b.M12) + (a.M42 * b.M22) + (a.M43 * b.M32) + (a.M44 * b.M42),
        (a.M41 * b.M13) + (a.M42 * b.M23) + (a.M43 * b.M33) + (a.M44 * b.M43),
        (a.M41 * b.M14) + (a.M42 * b.M24) + (a.M43 * b.M34) + (a.M44 * b.M44));

    /// <summary>The point <paramref name="p"/> (w = 1) through the row-vector matrix <paramref name="m"/>.</summary>
    public static Vector3 TransformPoint(Vector3 p, in Matrix4x4 m) => new(
        (p.X * m.M11) + (p.Y * m.M21) + (p.Z * m.M31) + m.M41,
        (p.X * m.M12) + (p.Y * m.M22) + (p.Z * m.M32) + m.M42,
        (p.X * m.M13) + (p.Y * m.M23) + (p.Z * m.M33) + m.M43);

    /// <summary>The direction <paramref name="d"/> (w = 0) through the row-vector matrix <paramref name="m"/>.</summary>
    public static Vector3 TransformDirection(Vector3 d, in Matrix4x4 m) => new(
        (d.X * m.M11) + (d.Y * m.M21) + (d.Z * m.M31),
        (d.X * m.M12) + (d.Y * m.M22) + (d.Z * m.M32),
        (d.X * m.M13) + (d.Y * m.M23) + (d.Z * m.M33));

    /// <summary>Scale, then rotation, then translation, as one row-vector matrix.</summary>
    public static Matrix4x4 TranslationRotationScale(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float xx = rotation.X * rotation.X;
        float yy = rotation.Y * rotation.Y;
        float zz = rotation.Z * rotation.Z;
        float xy = rotation.X * rotation.Y;
        float wz = rotation.Z * rotation.W;
        float xz = rotation.Z * rotation.X;
        float wy = rotation.Y * rotation.W;
        float yz = rotation.Y * rotation.Z;
        float wx = rotation.X * rotation.W;
        return new Matrix4x4(
            (1f - (2f * (yy + zz))) * scale.X, 2f * (xy + wz) * scale.X, 2f * (xz - wy) * scale.X, 0f,
            2f * (xy - wz) * scale.Y, (1f - (2f * (zz + xx))) * scale.Y, 2f * (yz + wx) * scale.Y, 0f,
            2f * (xz + wy) * scale.Z, 2f * (yz - wx) * scale.Z, (1f - (2f * (yy + xx))) * scale.Z, 0f,
            position.X, position.Y, position.Z, 1f);
    }
    /// <summary>
    /// The inverse of an affine row-vector matrix (last column 0, 0, 0, 1, as every transform's matrix is), by
    /// cofactors of its 3×3 part. False, and every element NaN, when the 3×3 part is singular (a zero scale).
    /// </summary>
    public static bool InvertAffine(in Matrix4x4 m, out Matrix4x4 inverse)
    {
        float c11 = (m.M22 * m.M33) - (m.M23 * m.M32);
        float c12 = (m.M23 * m.M31) - (m.M21 * m.M33);
        float c13 = (m.M21 * m.M32) - (m.M22 * m.M31);
        float determinant = (m.M11 * c11) + (m.M12 * c12) + (m.M13 * c13);
        if (MathF.Abs(determinant) < float.Epsilon)
        {
            inverse = new Matrix4x4(
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }
        float d = 1f / determinant;
        float i11 = c11 * d;
        float i12 = ((m.M13 * m.M32) - (m.M12 * m.M33)) * d;
        float i13 = ((m.M12 * m.M23) - (m.M13 * m.M22)) * d;
        float i21 = c12 * d;
        float i22 = ((m.M11 * m.M33) - (m.M13 * m.M31)) * d;
        float i23 = ((m.M13 * m.M21) - (m.M11 * m.M23)) * d;
        float i31 = c13 * d;
        float i32 = ((m.M12 * m.M31) - (m.M11 * m.M32)) * d;
        float i33 = ((m.M11 * m.M22) - (m.M12 * m.M21)) * d;
        inverse = new Matrix4x4(
            i11, i12, i13, 0f,
            i21, i22, i23, 0f,
            i31, i32, i33, 0f,
            -((m.M41 * i11) + (m.M42 * i21) + (m.M43 * i31)),
            -((m.M41 * i12) + (m.M42 * i22) + (m.M43 * i32)),
            -((m.M41 * i13) + (m.M42 * i23) + (m.M43 * i33)),
            1f);
        return true;
    }

    /// <summary>The rotation part of <see cref="TranslationRotationScale"/> alone: the unit rotation as a row-vector matrix.</summary>
    public static Matrix4x4 RotationMatrix(Quaternion rotation) => TranslationRotationScale(Vector3.Zero, rotation, Vector3.One);

    /// <summary>
    /// The unit rotation whose row-vector matrix has the orthonormal rows <paramref name="right"/> (local +x),
    /// <paramref name="up"/> (+y) and <paramref name="forward"/> (+z); the largest of w, x, y and z is taken from the
    /// diagonal first so that no case divides by a small number.
    /// </summary>
    public static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        float trace = right.X + up.Y + forward.Z;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f);
            float w = s * 0.5f;
            s = 0.5f / s;
            return new Quaternion((up.Z - forward.Y) * s, (forward.X - right.Z) * s, (right.Y - up.X) * s, w);
        }
        if (right.X >= up.Y && right.X >= forward.Z)
        {
            float s = MathF.Sqrt(1f + right.X - up.Y - forward.Z);
            float inv = 0.5f / s;
            return new Quaternion(0.5f * s, (right.Y + up.X) * inv, (right.Z + forward.X) * inv, (up.Z - forward.Y) * inv);
        }
        if (up.Y > forward.Z)
        {
            float s = MathF.Sqrt(1f + up.Y - right.X - forward.Z);
            float inv = 0.5f / s;
            return new Quaternion((up.X + right.Y) * inv, 0.5f * s, (forward.Y + up.Z) * inv, (forward.X - right.Z) * inv);
        }
        float sz = MathF.Sqrt(1f + forward.Z - right.X - up.Y);
        float invZ = 0.5f / sz;
        return new Quaternion((forward.X + right.Z) * invZ, (forward.Y + up.Z) * invZ, 0.5f * sz, (right.Y - up.X) * invZ);
    }

    /// <summary>The row-vector product a × b of two 2D affine maps: <paramref name="a"/> followed by <paramref name="b"/>.</summary>
    public static Matrix3x2 Multiply(in Matrix3x2 a, in Matrix3x2 b) => new(
        (a.M11 * b.M11) + (a.M12 * b.M21),
        (a.M11 * b.M12) + (a.M12 * b.M22),
        (a.M21 * b.M11) + (a.M22 * b.M21),
        (a.M21 * b.M12) + (a.M22 * b.M22),
        (a.M31 * b.M11) + (a.M32 * b.M21) + b.M31,
        (a.M31 * b.M12) + (a.M32 * b.M22) + b.M32);

    /// <summary>The inverse of a 2D affine map; false, and every element NaN, when it is singular (a zero scale).</summary>
    public static bool Invert(in Matrix3x2 m, out Matrix3x2 inverse)
    {
        float determinant = (m.M11 * m.M22) - (m.M21 * m.M12);
        if (MathF.Abs(determinant) < float.Epsilon)
        {
            inverse = new Matrix3x2(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }
        float d = 1f / determinant;
        inverse = new Matrix3x2(
            m.M22 * d,
            -m.M12 * d,
            -m.M21 * d,
            m.M11 * d,
            ((m.M21 * m.M32) - (m.M31 * m.M22)) * d,
            ((m.M31 * m.M12) - (m.M11 * m.M32)) * d);
        return true;
    }

    /// <summary>The point <paramref name="p"/> through the 2D row-vector map <paramref name="m"/>.</summary>
    public static Vector2 TransformPoint(Vector2 p, in Matrix3x2 m) => new(
        (p.X * m.M11) + (p.Y * m.M21) + m.M31,
        (p.X * m.M12) + (p.Y * m.M22) + m.M32);

    /// <summary>The direction <paramref name="d"/> through the 2D row-vector map <paramref name="m"/>, translation left out.</summary>
    public static Vector2 TransformDirection(Vector2 d, in Matrix3x2 m) => new(
        (d.X * m.M11) + (d.Y * m.M21),
        (d.X * m.M12) + (d.Y * m.M22));
}
