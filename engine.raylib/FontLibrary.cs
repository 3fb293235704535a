using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>
/// The font that ships with the game (DejaVu Sans, its licence in Fonts/DejaVuSans-LICENSE.txt beside it), loaded
/// once per pixel size with the glyphs of <see cref="Codepoints"/> (Latin-1, Latin Extended-A, Cyrillic, common
/// punctuation and currency signs), and text drawing and measuring that allocate nothing per call.
/// Main thread only; the window must be open.
/// </summary>
public sealed unsafe class FontLibrary : Ui.IUiFonts, IDisposable
{
    /// <summary>File name of the shipped font in the output's Fonts folder.</summary>
    public const string FontFileName = "DejaVuSans.ttf";

    private readonly Dictionary<int, Font> _fonts = [];
    private readonly Dictionary<uint, Vector2> _whiteTexels = [];
    private int[] _codepointBuffer = new int[256];

    /// <summary>Path of the shipped font file.</summary>
    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "Fonts", FontFileName);

    /// <summary>The characters loaded into every font atlas.</summary>
    public static int[] Codepoints { get; } = BuildCodepoints();

    /// <summary>The font rasterised at <paramref name="pixelSize"/> pixels (clamped to 8–256), loaded on first request.</summary>
    public Font Get(int pixelSize = 64)
    {
        pixelSize = Math.Clamp(pixelSize, 8, 256);
        if (_fonts.TryGetValue(pixelSize, out var font))
        {
            return font;
        }
        string path = FontPath;
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"the shipped font is missing: {path}", path);
        }
        font = Raylib_cs.Raylib.LoadFontEx(path, pixelSize, Codepoints, Codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            throw new InvalidOperationException($"the font {path} could not be loaded at {pixelSize} px");
        }
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts.Add(pixelSize, font);
        if (FindWhiteTexel(font.Texture, out var white))
        {
            _whiteTexels[font.Texture.Id] = white;
        }
        return font;
    }

    /// <summary>
    /// A texture coordinate in <paramref name="font"/>'s atlas where it is opaque white all round, so that shapes can be
    /// drawn with the atlas between texts instead of switching textures (a draw call each); false when it has none.
    /// </summary>
    public bool TryGetWhiteTexel(Font font, out Vector2 uv) => _whiteTexels.TryGetValue(font.Texture.Id, out uv);

    // Raylib leaves a block of 3×3 white pixels in the bottom-right corner of the atlases it makes; it is used only once
    // seen there, so that another atlas never draws shapes with a glyph's edge.
    private static bool FindWhiteTexel(Texture2D texture, out Vector2 uv)
    {
        uv = default;
        if (texture.Width < 3 || texture.Height < 3)
        {
            return false;
        }
        var image = Raylib_cs.Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Width != texture.Width || image.Height != texture.Height)
            {
                return false;
            }
            for (int y = texture.Height - 3; y < texture.Height; y++)
            {
                for (int x = texture.Width - 3; x < texture.Width; x++)
                {
                    var colour = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    if (colour.R != 255 || colour.G != 255 || colour.B != 255 || colour.A != 255)
                    {
                        return false;
                    }
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
        // The middle of the block: filtered between its neighbours, it stays white.
        uv = new Vector2((texture.Width - 1.5f) / texture.Width, (texture.Height - 1.5f) / texture.Height);
        return true;
    }

    /// <summary>
    /// Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/> (pixels, y down),
    /// <paramref name="size"/> pixels high per line, with <paramref name="spacing"/> extra pixels between characters.
    /// "\n" starts a new line. Characters the font lacks show as its fallback glyph.
    /// </summary>
    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color, float spacing = 0f)
    {
        int count = ToCodepoints(text);
        if (count == 0)
        {
            return;
        }
        fixed (int* codepoints = _codepointBuffer)
        {
            Raylib_cs.Raylib.DrawTextCodepoints(font, codepoints, count, position, size, spacing, color);
        }
    }

    /// <summary>Width of the widest line and the total height of <paramref name="text"/> drawn as <see cref="DrawText"/> would, pixels.</summary>
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        int count = ToCodepoints(text);
        if (count == 0 || font.BaseSize == 0)
        {
            return Vector2.Zero;
        }
        float scale = size / font.BaseSize;
        float widest = 0f;
        float line = 0f;
        int lines = 1;
        int onLine = 0;
        for (int i = 0; i < count; i++)
        {
            int codepoint = _codepointBuffer[i];
            if (codepoint == '\n')
            {
                widest = MathF.Max(widest, onLine > 0 ? line - spacing : 0f);
                line = 0f;
                onLine = 0;
                lines++;
                continue;
            }
            int glyph = Raylib_cs.Raylib.GetGlyphIndex(font, codepoint);
            float advance = font.Glyphs[glyph].AdvanceX != 0 ? font.Glyphs[glyph].AdvanceX : font.Recs[glyph].Width;
            line += advance * scale + spacing;
            onLine++;
        }
        widest = MathF.Max(widest, onLine > 0 ? line - spacing : 0f);
        return new Vector2(widest, lines * size);
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            Raylib_cs.Raylib.UnloadFont(font);
        }
        _fonts.Clear();
        _whiteTexels.Clear();
    }

    private int ToCodepoints(ReadOnlySpan<char> text)
    {
        if (_codepointBuffer.Length < text.Length)
        {
            _codepointBuffer = new int[Math.Max(text.Length, _codepointBuffer.Length * 2)];
        }
        int count = 0;
        int at = 0;
        while (at < text.Length)
        {
            if (Rune.DecodeFromUtf16(text[at..], out var rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                used = Math.Max(used, 1);
            }
            _codepointBuffer[count++] = rune.Value;
            at += used;
        }
        return count;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);   // ASCII
        AddRange(list, 0xA0, 0xFF);   // Latin-1 supplement
        AddRange(list, 0x100, 0x17F); // Latin Extended-A
        AddRange(list, 0x400, 0x45F); // Cyrillic
        AddRange(list, 0x2010, 0x2027); // dashes, quotes, bullets, ellipsis
        AddRange(list, 0x2030, 0x203A);
        list.AddRange([0x20AC, 0x20BD, 0x2116, 0x2122, 0xFFFD]); // euro, rouble, numero, trade mark, replacement
        return [.. list];
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (int c = first; c <= last; c++)
        {
            list.Add(c);
        }
    }
}
