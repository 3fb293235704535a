using System.Numerics;

namespace Cordon.Engine.Mathematics;

/// <summary>
/// One component of a <see cref="Vector3"/> by axis number (0 x, 1 y, 2 z), read and written through plain fields.
/// The engine does not use the Vector3 indexer with a variable index: the optimising JIT can write such a component
/// into the wrong lane when the same index was just read from another vector (a y-axis capsule then becomes an
/// x-axis one in a release build only).
/// </summary>
public static class VectorAxis
{
    public static float Get(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        2 => v.Z,
        _ => throw new ArgumentOutOfRangeException(nameof(axis), axis, "an axis is 0 (x), 1 (y) or 2 (z)"),
    };

    /// <summary><paramref name="v"/> with the component on <paramref name="axis"/> replaced by <paramref name="value"/>.</summary>
    public static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        2 => new Vector3(v.X, v.Y, value),
        _ => throw new ArgumentOutOfRangeException(nameof(axis), axis, "an axis is 0 (x), 1 (y) or 2 (z)"),
    };

    /// <summary>The unit vector along <paramref name="axis"/>.</summary>
    public static Vector3 Unit(int axis) => With(Vector3.Zero, axis, 1f);
}
