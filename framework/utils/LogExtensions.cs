using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Mathematics;

namespace Template.Scripts.Utils;

/// <summary>Logging and conditional-call helpers that pass their value on, for chaining.</summary>
public static class LogExtensions
{
    /// <summary>
    /// Logs the text form of <paramref name="s"/> as a message on the log of the runtime ticking on this thread and
    /// returns <paramref name="s"/>. Outside a running runtime there is no log to write to, and the call is refused.
    /// </summary>
    public static T Log<T>(this T s)
    {
        var runtime = GameRuntime.Current
            ?? throw new InvalidOperationException("Log() needs the runtime that is ticking on this thread; none is");
        runtime.Log.Message(s?.ToString() ?? "null");
        return s;
    }

    /// <summary>Calls <paramref name="call"/> when <paramref name="b"/> is true and a call is given; returns <paramref name="b"/>.</summary>
    public static bool If(this bool b, Action? call)
    {
        if (b)
        {
            call?.Invoke();
        }
        return b;
    }

    /// <summary>Calls <paramref name="call"/> when <paramref name="b"/> is false and a call is given; returns <paramref name="b"/>.</summary>
    public static bool Else(this bool b, Action? call)
    {
        if (!b)
        {
            call?.Invoke();
        }
        return b;
    }

    /// <summary>Calls <paramref name="call"/> when given and the length of <paramref name="v"/> is at most <paramref name="dist"/>; returns <paramref name="v"/>.</summary>
    public static Vector3 IfMagnitude(this Vector3 v, float dist, Action? call)
    {
        if (call is not null && StableMath.Length(v) <= dist)
        {
            call();
        }
        return v;
    }

    /// <summary>Whether the length of <paramref name="v"/> is at most <paramref name="dist"/>.</summary>
    public static bool IfMagnitude(this Vector3 v, float dist) => StableMath.Length(v) <= dist;
}
