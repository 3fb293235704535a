using Cordon.Engine.Rendering;

namespace GradientSkybox;

/// <summary>
/// A colour gradient over t in [0, 1]: colour keys and alpha keys, each sorted by time and blended linearly
/// between neighbours; before the first key and after the last the end key holds. A new gradient is white and
/// opaque from 0 to 1.
/// </summary>
public sealed class Gradient
{
    private readonly List<(Color Color, float Time)> _colorKeys = [(Color.White, 0f), (Color.White, 1f)];
    private readonly List<(float Alpha, float Time)> _alphaKeys = [(1f, 0f), (1f, 1f)];

    public IReadOnlyList<(Color Color, float Time)> ColorKeys => _colorKeys;

    public IReadOnlyList<(float Alpha, float Time)> AlphaKeys => _alphaKeys;

    /// <summary>Replaces the keys; each list needs at least one key, every time in [0, 1]. The alpha of colour keys is ignored.</summary>
    public void SetKeys(IEnumerable<(Color Color, float Time)> colorKeys, IEnumerable<(float Alpha, float Time)> alphaKeys)
    {
        var colors = colorKeys.OrderBy(k => k.Time).ToList();
        var alphas = alphaKeys.OrderBy(k => k.Time).ToList();
        if (colors.Count == 0 || alphas.Count == 0)
        {
            throw new ArgumentException("a gradient needs at least one colour key and one alpha key");
        }
        foreach (float time in colors.Select(k => k.Time).Concat(alphas.Select(k => k.Time)))
        {
            if (!(time >= 0f && time <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(colorKeys), time, "gradient key times must lie in [0, 1]");
            }
        }
        _colorKeys.Clear();
        _colorKeys.AddRange(colors);
        _alphaKeys.Clear();
        _alphaKeys.AddRange(alphas);
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to [0, 1]).</summary>
    public Color Evaluate(float time)
    {
        time = Math.Clamp(time, 0f, 1f);
        Color color = _colorKeys[^1].Color;
        for (int i = 0; i < _colorKeys.Count; i++)
        {
            if (time <= _colorKeys[i].Time)
            {
                color = i == 0
                    ? _colorKeys[0].Color
                    : Color.Lerp(_colorKeys[i - 1].Color, _colorKeys[i].Color, Fraction(_colorKeys[i - 1].Time, _colorKeys[i].Time, time));
                break;
            }
        }
        float alpha = _alphaKeys[^1].Alpha;
        for (int i = 0; i < _alphaKeys.Count; i++)
        {
            if (time <= _alphaKeys[i].Time)
            {
                alpha = i == 0
                    ? _alphaKeys[0].Alpha
                    : _alphaKeys[i - 1].Alpha + (_alphaKeys[i].Alpha - _alphaKeys[i - 1].Alpha) * Fraction(_alphaKeys[i - 1].Time, _alphaKeys[i].Time, time);
                break;
            }
        }
        return color with { A = alpha };
    }

    private static float Fraction(float from, float to, float time) => to > from ? (time - from) / (to - from) : 1f;
}
