using System.Numerics;

namespace Cordon.Engine.Rendering;

/// <summary>
/// How a surface is drawn: named colour, float, vector and integer properties ("_Color" is the main colour),
/// shader keywords and a render queue (lower draws first; 3000 and above is transparent). Renderers share a
/// material unless one asks for its own instance. <see cref="Version"/> rises with every change, so that the
/// renderer can keep what it works out from a material until the material changes.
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

    private SurfaceBlend _blend;
    private int _blendVersion = -1;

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

    /// <summary>Rises with every change of how the material looks (shader, queue, properties, keywords); the name is not counted.</summary>
    public int Version { get; private set; }

    /// <summary>Name of the shader the window draws this material with: "Lit" (the default, lit by the sun) or "Unlit" (its colour as it is).</summary>
    public string Shader
    {
        get => _shader;
        set
        {
            _shader = value;
            Version++;
        }
    }

    private string _shader = "Lit";

    /// <summary>Order of drawing; see the queue constants.</summary>
    public int RenderQueue
    {
        get => _renderQueue;
        set
        {
            _renderQueue = value;
            Version++;
        }
    }

    private int _renderQueue = GeometryQueue;

    /// <summary>The main colour, "_Color".</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>True when the material holds colours only (no float, vector or integer properties, no keywords).</summary>
    internal bool IsPlainColour => _floats.Count == 0 && _vectors.Count == 0 && _ints.Count == 0 && _keywords.Count == 0;

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _ints.ContainsKey(name);

    /// <summary>The colour property, or white when it is not set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var value) ? value : Color.White;

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    /// <summary>The float property, or 0 when it is not set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    /// <summary>The vector property, or zero when it is not set.</summary>
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var value) ? value : Vector4.Zero;

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    /// <summary>The integer property, or 0 when it is not set.</summary>
    public int GetInt(string name) => _ints.TryGetValue(name, out var value) ? value : 0;

    public void SetInt(string name, int value)
    {
        _ints[name] = value;
        Version++;
    }

    public void EnableKeyword(string keyword)
    {
        _keywords.Add(keyword);
        Version++;
    }

    public void DisableKeyword(string keyword)
    {
        _keywords.Remove(keyword);
        Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public IReadOnlyCollection<string> Keywords => _keywords;

    /// <summary>Keyword that turns alpha testing on (with the float "_Cutoff", default 0.5).</summary>
    public const string AlphaTestKeyword = "_ALPHATEST_ON";

    /// <summary>Keyword of alpha blending (fade).</summary>
    public const string AlphaBlendKeyword = "_ALPHABLEND_ON";

    /// <summary>Keyword of premultiplied-alpha blending (transparent).</summary>
    public const string AlphaPremultiplyKeyword = "_ALPHAPREMULTIPLY_ON";

    /// <summary>
    /// Switches the material to one of the four blend set-ups by writing the float "_Mode", the integers "_SrcBlend",
    /// "_DstBlend" and "_ZWrite", the three alpha keywords and the render queue; the renderer honours exactly these.
    /// Any other value changes nothing.
    /// </summary>
    public void ApplyBlendMode(MaterialBlendMode mode)
    {
        (int src, int dst, int zWrite, bool test, bool blend, bool premultiply, int queue) = mode switch
        {
            MaterialBlendMode.Opaque => (BlendFactor.One, BlendFactor.Zero, 1, false, false, false, -1),
            MaterialBlendMode.Cutout => (BlendFactor.One, BlendFactor.Zero, 1, true, false, false, AlphaTestQueue),
            MaterialBlendMode.Fade => (BlendFactor.SourceAlpha, BlendFactor.OneMinusSourceAlpha, 0, false, true, false, TransparentQueue),
            MaterialBlendMode.Transparent => (BlendFactor.One, BlendFactor.OneMinusSourceAlpha, 0, false, false, true, TransparentQueue),
            _ => (-1, -1, -1, false, false, false, 0),
        };
        if (src < 0)
        {
            return;
        }
        SetFloat("_Mode", (float)mode);
        SetInt("_SrcBlend", src);
        SetInt("_DstBlend", dst);
        SetInt("_ZWrite", zWrite);
        SetKeyword(AlphaTestKeyword, test);
        SetKeyword(AlphaBlendKeyword, blend);
        SetKeyword(AlphaPremultiplyKeyword, premultiply);
        RenderQueue = queue;
    }

    /// <summary>
    /// How the renderer draws this material. Back faces are left out unless "_Cull" (integer or float) says
    /// otherwise (0: two-sided). Without "_SrcBlend" / "_DstBlend" a material is opaque below the
    /// transparent queue and alpha-blended from it; "_ZWrite" defaults to on below the transparent queue.
    /// A render queue of −1 (or below) means the shader's default: geometry, or alpha test when that keyword is on.
    /// </summary>
    public SurfaceBlend ResolveBlend()
    {
        // Worked out once per change: the renderer asks for every mesh of every frame.
        if (_blendVersion != Version)
        {
            _blend = WorkOutBlend();
            _blendVersion = Version;
        }
        return _blend;
    }

    /// <summary>
    /// True when <paramref name="other"/> draws exactly like this material: the same shader, render queue, keywords
    /// and properties with equal values (names are not compared). Meshes of such materials can be drawn as one.
    /// </summary>
    public bool LooksLike(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(this, other))
        {
            return true;
        }
        return string.Equals(_shader, other._shader, StringComparison.Ordinal)
            && _renderQueue == other._renderQueue
            && _keywords.SetEquals(other._keywords)
            && SameEntries(_colors, other._colors)
            && SameEntries(_floats, other._floats)
            && SameEntries(_vectors, other._vectors)
            && SameEntries(_ints, other._ints);
    }

    private static bool SameEntries<T>(Dictionary<string, T> mine, Dictionary<string, T> theirs)
        where T : IEquatable<T>
    {
        if (mine.Count != theirs.Count)
        {
            return false;
        }
        foreach (var (key, value) in mine)
        {
            if (!theirs.TryGetValue(key, out var other) || !value.Equals(other))
            {
                return false;
            }
        }
        return true;
    }

    private SurfaceBlend WorkOutBlend()
    {
        bool alphaTest = _keywords.Contains(AlphaTestKeyword);
        int queue = RenderQueue >= 0 ? RenderQueue : alphaTest ? AlphaTestQueue : GeometryQueue;
        bool transparent = queue >= TransparentQueue;
        int src = _ints.TryGetValue("_SrcBlend", out int s) ? s : transparent ? BlendFactor.SourceAlpha : BlendFactor.One;
        int dst = _ints.TryGetValue("_DstBlend", out int d) ? d : transparent ? BlendFactor.OneMinusSourceAlpha : BlendFactor.Zero;
        bool depthWrite = _ints.TryGetValue("_ZWrite", out int z) ? z != 0 : !transparent;
        float cutoff = _floats.TryGetValue("_Cutoff", out float c) ? c : 0.5f;
        int cull = _ints.TryGetValue("_Cull", out int ci) ? ci : _floats.TryGetValue("_Cull", out float cf) ? (int)cf : SurfaceBlend.CullBack;
        if (cull is < SurfaceBlend.CullOff or > SurfaceBlend.CullBack)
        {
            cull = SurfaceBlend.CullBack;
        }
        return new SurfaceBlend(src, dst, depthWrite, alphaTest, cutoff, queue, cull);
    }

    private void SetKeyword(string keyword, bool on)
    {
        if (on)
        {
            _keywords.Add(keyword);
        }
        else
        {
            _keywords.Remove(keyword);
        }
        Version++;
    }
}
