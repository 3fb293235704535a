using Cordon.Engine.Core;
using Cordon.Engine.Rendering;

namespace MVornUtils.ExtensionMethods;

public static class ColorExtensionMethods
{
    /// <summary>
    /// A random opaque colour from the random generator of the runtime ticking on this thread: a point (x, y, z) on the
    /// unit sphere gives (clamp(3x), clamp(3y), clamp(3z), 1), where clamp(v) is <paramref name="minClamp"/> below it,
    /// 1 above 1, else v. <paramref name="color"/> is ignored.
    /// </summary>
    public static Color MakeRandomColor(this Color color, float minClamp)
    {
        var runtime = GameRuntime.Current
            ?? throw new InvalidOperationException("MakeRandomColor needs the runtime that is ticking on this thread; none is");
        return color.MakeRandomColor(minClamp, runtime.Random);
    }

    /// <summary>The same with a given random generator.</summary>
    public static Color MakeRandomColor(this Color color, float minClamp, GameRandom random)
    {
        _ = color;
        var p = random.OnUnitSphere;
        return new Color(Clamp(3f * p.X, minClamp), Clamp(3f * p.Y, minClamp), Clamp(3f * p.Z, minClamp), 1f);
    }

    private static float Clamp(float v, float minClamp)
    {
        if (v < minClamp)
        {
            return minClamp;
        }
        return v > 1f ? 1f : v;
    }
}
