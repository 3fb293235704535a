using Cordon.Engine.Core;

namespace MVornUtils.ExtensionMethods;

public static class EnumExtensionMethods
{
    /// <summary>
    /// A value of <typeparamref name="T"/> drawn uniformly from its declared values with the random generator of the
    /// runtime ticking on this thread; <paramref name="en"/> only names the type. An enumeration without values is refused.
    /// </summary>
    public static T GetRandomEnum<T>(this T en) where T : struct, Enum
    {
        var runtime = GameRuntime.Current
            ?? throw new InvalidOperationException("GetRandomEnum needs the runtime that is ticking on this thread; none is");
        return en.GetRandomEnum(runtime.Random);
    }

    /// <summary>The same with a given random generator.</summary>
    public static T GetRandomEnum<T>(this T en, GameRandom random) where T : struct, Enum
    {
        _ = en;
        var values = Enum.GetValues<T>();
        if (values.Length == 0)
        {
            throw new InvalidOperationException($"the enumeration {typeof(T).Name} has no values to draw from");
        }
        return values[random.Range(0, values.Length)];
    }
}
