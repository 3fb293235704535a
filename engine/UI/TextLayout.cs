namespace Cordon.Engine.UI;

/// <summary>Measures a line of text as it will be drawn: its width at a size, in the same units as the size.</summary>
public interface ITextMeasure
{
    float Width(ReadOnlySpan<char> line, float size);
}

/// <summary>
/// Breaks text into the lines a <see cref="Text"/> shows: at every '\n', and, within a width, after the last word
/// that still fits (spaces at a break are dropped). A single word wider than the width stays whole on its line.
/// </summary>
public static class TextLayout
{
    /// <summary>The lines of <paramref name="text"/> at <paramref name="size"/>, at most <paramref name="maxWidth"/> wide (infinity: no wrapping).</summary>
    public static TextLines Lines(ReadOnlySpan<char> text, float size, float maxWidth, ITextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(measure);
        return new TextLines(text, size, maxWidth, measure);
    }

    /// <summary>Number of lines <see cref="Lines"/> gives.</summary>
    public static int CountLines(ReadOnlySpan<char> text, float size, float maxWidth, ITextMeasure measure)
    {
        int count = 0;
        foreach (var line in Lines(text, size, maxWidth, measure))
        {
            _ = line;
            count++;
        }
        return count;
    }

    internal static int FittingLength(ReadOnlySpan<char> paragraph, float size, float maxWidth, ITextMeasure measure)
    {
        if (float.IsPositiveInfinity(maxWidth) || measure.Width(paragraph, size) <= maxWidth)
        {
            return paragraph.Length;
        }
        int best = -1;
        for (int i = 1; i < paragraph.Length; i++)
        {
            if (paragraph[i] != ' ' || paragraph[i - 1] == ' ')
            {
                continue;
            }
            if (measure.Width(paragraph[..i], size) > maxWidth)
            {
                break;
            }
            best = i;
        }
        if (best > 0)
        {
            return best;
        }
        int space = paragraph.IndexOf(' ');
        return space < 0 ? paragraph.Length : space;
    }
}

/// <summary>The lines of a text, one span at a time; allocates nothing.</summary>
public ref struct TextLines
{
    private readonly float _size;
    private readonly float _maxWidth;
    private readonly ITextMeasure _measure;
    private ReadOnlySpan<char> _rest;
    private ReadOnlySpan<char> _paragraph;
    private bool _inParagraph;
    private bool _done;

    internal TextLines(ReadOnlySpan<char> text, float size, float maxWidth, ITextMeasure measure)
    {
        _rest = text;
        _size = size;
        _maxWidth = maxWidth;
        _measure = measure;
        _paragraph = default;
        _inParagraph = false;
        _done = text.IsEmpty;
        Current = default;
    }

    public ReadOnlySpan<char> Current { get; private set; }

    public readonly TextLines GetEnumerator() => this;

    public bool MoveNext()
    {
        if (!_inParagraph)
        {
            if (_done)
            {
                return false;
            }
            int newline = _rest.IndexOf('\n');
            if (newline < 0)
            {
                _paragraph = _rest;
                _done = true;
            }
            else
            {
                _paragraph = _rest[..newline];
                _rest = _rest[(newline + 1)..];
            }
            _inParagraph = true;
        }
        int take = TextLayout.FittingLength(_paragraph, _size, _maxWidth, _measure);
        Current = _paragraph[..take].TrimEnd(' ');
        _paragraph = _paragraph[take..].TrimStart(' ');
        if (_paragraph.IsEmpty)
        {
            _inParagraph = false;
        }
        return true;
    }
}
