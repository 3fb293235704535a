namespace Cordon.Engine.Tweens;

/// <summary>How a tween's progress maps to its value over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,

    /// <summary>Fast start, smooth stop: the default.</summary>
    OutQuad,
    InOutQuad,
    OutCubic,
    InOutCubic,
    InOutSine,

    /// <summary>Passes the end value a little and comes back.</summary>
    OutBack,
}

/// <summary>The easing curves: each maps progress t in [0, 1] to a fraction that is 0 at t = 0 and 1 at t = 1.</summary>
public static class Easing
{
    /// <summary>The eased fraction for progress <paramref name="t"/> (clamped to [0, 1]).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutCubic:
                {
                    float u = 1f - t;
                    return 1f - u * u * u;
                }
            case Ease.InOutCubic:
                {
                    float u = 1f - t;
                    return t < 0.5f ? 4f * t * t * t : 1f - 4f * u * u * u;
                }
            case Ease.InOutSine:
                return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            case Ease.OutBack:
                {
                    const float overshoot = 1.70158f;
                    float u = t - 1f;
                    return 1f + u * u * ((overshoot + 1f) * u + overshoot);
                }
            default:
                return t;
        }
    }
}
