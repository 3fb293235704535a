using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Mathematics;

namespace MVornUtils.ExtensionMethods;

/// <summary>Operations on 3-vectors and 2-vectors of world units, and the negated directions of a transform.</summary>
public static class VectorExtensionMethods
{
    /// <summary>
    /// The point of <paramref name="otherPositions"/> nearest to <paramref name="position"/>; of equally near points the
    /// first wins; no points gives the origin.
    /// </summary>
    public static Vector3 GetClosest(this Vector3 position, IEnumerable<Vector3> otherPositions)
    {
        Vector3 closest = Vector3.Zero;
        float best = float.PositiveInfinity;
        foreach (var point in otherPositions)
        {
            float distance = StableMath.DistanceSquared(point, position);
            if (distance < best)
            {
                best = distance;
                closest = point;
            }
        }
        return closest;
    }

    public static Vector3 GetMidPoint(this Vector3 first, Vector3 second) => (first + second) * 0.5f;

    /// <summary>The negated world up of <paramref name="t"/>.</summary>
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Named like the engine's own direction constants.")]
    public static Vector3 down(this Transform t) => -t.Up;

    /// <summary>The negated world right of <paramref name="t"/>.</summary>
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Named like the engine's own direction constants.")]
    public static Vector3 left(this Transform t) => -t.Right;

    /// <summary>The negated world forward of <paramref name="t"/>.</summary>
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Named like the engine's own direction constants.")]
    public static Vector3 backward(this Transform t) => -t.Forward;

    public static float GetDistanceTo(this Vector3 first, Vector3 second) => StableMath.Distance(first, second);

    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);

    public static Vector3 ToVector3(this Vector2 v, float z) => new(v.X, v.Y, z);

    public static Vector3 SetX(this Vector3 v, float value) => v with { X = value };

    public static Vector3 SetY(this Vector3 v, float value) => v with { Y = value };

    public static Vector3 SetZ(this Vector3 v, float value) => v with { Z = value };

    public static Vector2 SetX(this Vector2 v, float value) => v with { X = value };

    public static Vector2 SetY(this Vector2 v, float value) => v with { Y = value };

    /// <summary>(x, y, <paramref name="z"/>).</summary>
    public static Vector3 SetZ(this Vector2 v, float z) => new(v.X, v.Y, z);

    public static Vector3 AddX(this Vector3 v, float value) => v with { X = v.X + value };

    public static Vector3 AddY(this Vector3 v, float value) => v with { Y = v.Y + value };

    public static Vector3 AddZ(this Vector3 v, float value) => v with { Z = v.Z + value };

    public static Vector2 AddX(this Vector2 v, float value) => v with { X = v.X + value };

    public static Vector2 AddY(this Vector2 v, float value) => v with { Y = v.Y + value };
}
