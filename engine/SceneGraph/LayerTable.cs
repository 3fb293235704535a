namespace Cordon.Engine.SceneGraph;

/// <summary>
/// Names of the 32 layers. Every runtime starts with "Default" (0), "UI" (5), "Rope" (8), "Police" (9) and
/// "Camera" (10); others may be named before scenes use them.
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;
    public const int Default = 0;

    private readonly string?[] _names = new string?[Count];

    public LayerTable()
    {
        _names[Default] = "Default";
        _names[5] = "UI";
        _names[8] = "Rope";
        _names[9] = "Police";
        _names[10] = "Camera";
    }

    /// <summary>Names layer <paramref name="layer"/>.</summary>
    public void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"layer must be in [0, {Count - 1}]");
        }
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        _names[layer] = name;
    }

    /// <summary>The layer's name, or an empty text for an unnamed layer.</summary>
    public string NameOf(int layer) => layer is >= 0 and < Count ? _names[layer] ?? "" : "";

    /// <summary>Number of the named layer, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
        {
            if (_names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Number of the named layer; an unknown name is refused.</summary>
    public int Require(string name)
    {
        int layer = NameToLayer(name);
        if (layer < 0)
        {
            throw new ArgumentException($"no layer is named '{name}'", nameof(name));
        }
        return layer;
    }

    /// <summary>Mask with the bits of the named layers set; an unknown name is refused.</summary>
    public LayerMask GetMask(params ReadOnlySpan<string> names)
    {
        int bits = 0;
        foreach (var name in names)
        {
            bits |= 1 << Require(name);
        }
        return new LayerMask(bits);
    }
}
