namespace Template.Scripts.Utils;

/// <summary>Angle helpers, degrees.</summary>
public static class MathUtils
{
    /// <summary>
    /// The remainder of <paramref name="angle"/> by 360 (with the sign of <paramref name="angle"/>), less 360 when it is
    /// above 180. Only the upper side is corrected: 270 gives -90, but -270 stays -270.
    /// </summary>
    public static float WrapAngle(float angle)
    {
        float r = angle % 360f;
        return r > 180f ? r - 360f : r;
    }

    /// <summary><paramref name="angle"/> when it is 0 or more; otherwise 360 less the remainder of its magnitude by 360 (-90 gives 270, -360 gives 360).</summary>
    public static float UnwrapAngle(float angle) => angle >= 0f ? angle : 360f - (-angle % 360f);
}
