/*
 * Checks how TextLayout.Lines wraps text at size 10, and that CountLines gives the same number of
 * lines, with a fake measure that makes each character 5 units wide so that expected breaks can be
 * worked out by hand.
 */
using Cordon.Engine.UI;

namespace Cordon.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    /// <summary>Every character is half the size wide.</summary>
    private sealed class Monospace : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> line, float size) => line.Length * size * 0.5f;
    }

    /// <summary>
    /// Width 40 holds 8 characters: "one two" takes 35, and with " three" it would take 65, so the
    /// break falls before "three". A word wider than the limit stays whole.
    /// </summary>
    [Theory]
    [InlineData("", float.PositiveInfinity, new string[0])]
    [InlineData("hello world", float.PositiveInfinity, new[] { "hello world" })]
    [InlineData("hello world", 30f, new[] { "hello", "world" })]
    [InlineData("one two three", 40f, new[] { "one two", "three" })]
    [InlineData("a\n\nb", 100f, new[] { "a", "", "b" })]
    [InlineData("supercalifragilistic word", 20f, new[] { "supercalifragilistic", "word" })]
    [InlineData("x  y", 5f, new[] { "x", "y" })]
    [InlineData("Уровень 7 — дальше", 45f, new[] { "Уровень 7", "— дальше" })]
    public void Lines_break_at_newlines_and_before_the_word_that_would_pass_the_width(string text, float width, string[] expected)
    {
        var lines = new List<string>();
        foreach (var line in TextLayout.Lines(text, 10f, width, new Monospace()))
        {
            lines.Add(line.ToString());
        }

        Assert.Equal(expected, lines);
        Assert.Equal(expected.Length, TextLayout.CountLines(text, 10f, width, new Monospace()));
    }
}
