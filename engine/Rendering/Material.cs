using System.Numerics;

namespace Cordon.Engine.Rendering;

/// <summary>
/// How a surface is drawn: named colour, float, vector and integer properties ("_Color" is the main colour),
/// shader keywords and a render queue (lower draws first; 3000 and above is transparent). Renderers share a
/// material unless one asks for its own instance.
/// </summary>
public sealed class Material
{
    /// <summary>Name of the main colour property.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>Render queue of opaque surfaces.</summary>
    public const int GeometryQueue = 2000;

    /// <summary>Render queue of cut-out surfaces.</summary>
    public const int AlphaTestQueue = 2450;

    /// <summary>First render queue drawn as transparent, back to front.</summary>
    public const int TransparentQueue = 3000;

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        Name = name;
        _colors[ColorProperty] = Color.White;
    }

    /// <summary>A copy of <paramref name="source"/> with its own properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name + " (Instance)";
        Shader = source.Shader;
        RenderQueue = source.RenderQueue;
        foreach (var (key, value) in source._colors)
        {
            _colors[key] = value;
        }
        foreach (var (key, value) in source._floats)
        {
            _floats[key] = value;
        }
        foreach (var (key, value) in source._vectors)
        {
            _vectors[key] = value;
        }
        foreach (var (key, value) in source._ints)
        {
            _ints[key] = value;
        }
        _keywords.UnionWith(source._keywords);
    }

    public string Name { get; set; }

    /// <summary>Name of the shader the window draws this material with ("Lit" by default).</summary>
    public string Shader { get; set; } = "Lit";

    /// <summary>Order of drawing; see the queue constants.</summary>
    public int RenderQueue { get; set; } = GeometryQueue;

    /// <summary>The main colour, "_Color".</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _ints.ContainsKey(name);

    /// <summary>The colour property, or white when it is not set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var value) ? value : Color.White;

    public void SetColor(string name, Color value) => _colors[name] = value;

    /// <summary>The float property, or 0 when it is not set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The vector property, or zero when it is not set.</summary>
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var value) ? value : Vector4.Zero;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>The integer property, or 0 when it is not set.</summary>
    public int GetInt(string name) => _ints.TryGetValue(name, out var value) ? value : 0;

    public void SetInt(string name, int value) => _ints[name] = value;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public IReadOnlyCollection<string> Keywords => _keywords;
}
