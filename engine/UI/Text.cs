namespace Cordon.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A line or lines of Unicode text drawn in its rectangle with a font, a size in canvas units and an alignment.
/// Lines break at '\n' and, when <see cref="WrapLines"/> is on, between words that would pass the right edge.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public Text()
    {
        Color = Rendering.Color.Black;
    }

    /// <summary>The text shown; null is taken as empty.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (!string.Equals(_value, value, StringComparison.Ordinal))
            {
                _value = value;
                Version++;
            }
        }
    }

    /// <summary>Name of the font; the window draws every name it does not know with the project's font.</summary>
    public string FontName { get; set; } = "DejaVuSans";

    /// <summary>Height of a line of text in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Whether long lines break between words at the rectangle's width.</summary>
    public bool WrapLines { get; set; } = true;

    /// <summary>Rises whenever <see cref="Value"/> changes, so that a painter can keep its prepared glyphs.</summary>
    public int Version { get; private set; }
}
