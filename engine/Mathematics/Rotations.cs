using System.Numerics;

namespace Cordon.Engine.Mathematics;

/// <summary>
/// Rotation helpers for the engine's frame: x right, y up, z forward. Angles are degrees.
/// A rotation of +yaw about y turns forward (0, 0, 1) towards +x.
/// </summary>
public static class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler angles in degrees: z (roll) applied first, then x (pitch), then y (yaw).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        StableMath.FromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360), the inverse of <see cref="Euler(float, float, float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        rotation = StableMath.Normalize(rotation);
        Vector3 forward = StableMath.Rotate(rotation, Vector3.UnitZ);
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float yaw;
        float roll;
        if (MathF.Abs(forward.Y) > 0.99999f)
        {
            // Looking straight up or down: yaw and roll turn about the same axis; put it all in yaw.
            Vector3 right = StableMath.Rotate(rotation, Vector3.UnitX);
            yaw = MathF.Atan2(-right.Z, right.X);
            roll = 0f;
        }
        else
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            Quaternion rest = StableMath.Multiply(Quaternion.Conjugate(StableMath.FromYawPitchRoll(yaw, pitch, 0f)), rotation);
            Vector3 x = StableMath.Rotate(rest, Vector3.UnitX);
            roll = MathF.Atan2(x.Y, x.X);
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    /// <summary>
    /// The rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.
    /// A zero forward gives the identity; a forward parallel to up picks another up.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (StableMath.LengthSquared(forward) < 1e-12f)
        {
            return Quaternion.Identity;
        }
        Vector3 f = StableMath.Normalize(forward);
        Vector3 right = StableMath.Cross(up, f);
        if (StableMath.LengthSquared(right) < 1e-10f)
        {
            right = StableMath.Cross(MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, f);
        }
        right = StableMath.Normalize(right);
        Vector3 u = StableMath.Cross(f, right);
        return StableMath.Normalize(StableMath.FromBasis(right, u, f));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Rotation about the y axis by <paramref name="degrees"/>.</summary>
    public static Quaternion Yaw(float degrees) => StableMath.FromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    /// <summary>Angle between two rotations in degrees, in [0, 180].</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(StableMath.Dot(StableMath.Normalize(a), StableMath.Normalize(b)));
        return 2f * MathF.Acos(MathF.Min(dot, 1f)) * Rad2Deg;
    }

    /// <summary>Spherical interpolation with <paramref name="t"/> clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => StableMath.Slerp(a, b, Math.Clamp(t, 0f, 1f));

    private static float Wrap360(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f)
        {
            degrees += 360f;
        }
        return degrees >= 360f ? 0f : degrees;
    }
}
