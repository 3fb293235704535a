using System.Numerics;
using Cordon.Engine.UI;
using Raylib_cs;

namespace Cordon.Engine.Raylib.Ui;

// Text: lines broken at '\n' and, when wrapping, between words; aligned in the rectangle.
public sealed partial class UiPainter
{
    // Atlas sizes the font is rasterised at; a text uses the smallest one at least as large as it shows.
    private static readonly int[] AtlasSizes = [16, 24, 32, 48, 64, 96, 128, 192];

    private readonly FontMeasure _measure = new();

    private void PaintText(Text text, UiRect rect, Matrix3x2 toPicture, Raylib_cs.Color tint)
    {
        ReadOnlySpan<char> value = text.Value;
        if (value.IsEmpty || text.FontSize <= 0f)
        {
            return;
        }
        // The element's axes in picture pixels: local +x, and local down (canvas y is up).
        var right = new Vector2(toPicture.M11, toPicture.M12);
        var down = -new Vector2(toPicture.M21, toPicture.M22);
        float scaleX = right.Length();
        float scaleY = down.Length();
        if (scaleX < 1e-4f || scaleY < 1e-4f)
        {
            return;
        }
        float size = text.FontSize;
        var font = _target.Fonts.Get(AtlasSize(size * scaleY));
        float width = text.WrapLines ? rect.Width : float.PositiveInfinity;

        int lines = LayOut(text, font, value, size, width, rect, 0f, tint, draw: false);
        float height = lines * size;
        float top = VerticalPlace(text.Alignment) switch
        {
            0 => 0f,
            1 => (rect.Height - height) * 0.5f,
            _ => rect.Height - height,
        };

        // Draw in the element's own units, y down from its top-left corner, turned and scaled as the element is.
        Vector2 origin = Vector2.Transform(new Vector2(rect.X, rect.YMax), toPicture);
        float degrees = MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
        Rlgl.PushMatrix();
        Rlgl.Translatef(origin.X, origin.Y, 0f);
        Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        Rlgl.Scalef(scaleX, scaleY, 1f);
        try
        {
            LayOut(text, font, value, size, width, rect, top, tint, draw: true);
        }
        finally
        {
            Rlgl.PopMatrix();
        }
    }

    /// <summary>Breaks the text into lines and, when <paramref name="draw"/>, draws them; returns the number of lines.</summary>
    private int LayOut(Text text, Font font, ReadOnlySpan<char> value, float size, float width, UiRect rect, float top, Raylib_cs.Color tint, bool draw)
    {
        _measure.Font = font;
        _measure.Fonts = _target.Fonts;
        int lines = 0;
        foreach (var line in TextLayout.Lines(value, size, width, _measure))
        {
            if (draw)
            {
                float lineWidth = _measure.Width(line, size);
                float x = HorizontalPlace(text.Alignment) switch
                {
                    0 => 0f,
                    1 => (rect.Width - lineWidth) * 0.5f,
                    _ => rect.Width - lineWidth,
                };
                UseTexture(font.Texture.Id);
                _target.Fonts.DrawText(font, line, new Vector2(x, top + lines * size), size, tint, 0f);
                _textureHasWhite = _target.Fonts.TryGetWhiteTexel(font, out _white);
            }
            lines++;
        }
        return lines;
    }

    private static int AtlasSize(float pixels)
    {
        foreach (int size in AtlasSizes)
        {
            if (size >= pixels)
            {
                return size;
            }
        }
        return AtlasSizes[^1];
    }

    private static int HorizontalPlace(TextAnchor anchor) => (int)anchor % 3;

    private static int VerticalPlace(TextAnchor anchor) => (int)anchor / 3;

    /// <summary>Measures with the font in use; one instance, reused.</summary>
    private sealed class FontMeasure : ITextMeasure
    {
        public IUiFonts Fonts { get; set; } = null!;

        public Font Font { get; set; }

        public float Width(ReadOnlySpan<char> line, float size) => Fonts.MeasureText(Font, line, size, 0f).X;
    }
}
