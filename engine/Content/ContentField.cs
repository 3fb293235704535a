using System.Globalization;

namespace Cordon.Engine.Content;

/// <summary>
/// One field of a content file's format: its JSON key, whether it must be given, and what it means. The kinds below
/// carry the ranges; the same table drives the reader (<see cref="JsonObjectReader"/>) and the JSON Schema written
/// for editors (<see cref="ContentSchema"/>), so the two cannot disagree. As an array's item the name is unused.
/// </summary>
public abstract record ContentField(string Name, string Meaning)
{
    /// <summary>True when the file must give the field.</summary>
    public virtual bool Required { get; init; } = true;

    /// <summary>Formats a number as the messages and the schema write it (invariant culture, at most 3 decimals).</summary>
    public static string Format(float number) =>
        number.ToString(MathF.Abs(number) >= 1e7f ? "0.###E+0" : "0.###", CultureInfo.InvariantCulture);

    /// <summary>"from A to B" or "at least A".</summary>
    public static string RangeText(float min, float max) =>
        float.IsPositiveInfinity(max) ? $"at least {Format(min)}" : $"from {Format(min)} to {Format(max)}";
}

/// <summary>A finite number from <see cref="Min"/> to <see cref="Max"/> (inclusive); absent, it reads as <see cref="Default"/> when one is given.</summary>
public sealed record NumberField(string Name, float Min, float Max, string Meaning, float? Default = null) : ContentField(Name, Meaning)
{
    public override bool Required { get; init; } = Default is null;
}

/// <summary>A whole number from <see cref="Min"/> to <see cref="Max"/> (inclusive).</summary>
public sealed record IntegerField(string Name, int Min, int Max, string Meaning) : ContentField(Name, Meaning);

/// <summary>A non-empty text, one of <see cref="Choices"/> when they are given.</summary>
public sealed record TextField(string Name, string Meaning, IReadOnlyList<string>? Choices = null) : ContentField(Name, Meaning)
{
    /// <summary>The longest text allowed, characters; 0 for no limit.</summary>
    public int MaxLength { get; init; }

    /// <summary>True when the text must hold no line break.</summary>
    public bool SingleLine { get; init; }
}

/// <summary>true or false; absent, it reads as <see cref="Default"/>.</summary>
public sealed record FlagField(string Name, bool Default, string Meaning) : ContentField(Name, Meaning)
{
    public override bool Required { get; init; }
}

/// <summary>An array of exactly <see cref="Count"/> finite numbers, each from <see cref="Min"/> to <see cref="Max"/> (a ground position, a size, a colour).</summary>
public sealed record VectorField(string Name, int Count, float Min, float Max, string Meaning) : ContentField(Name, Meaning);

/// <summary>A nested object of the shape <see cref="Shape"/>.</summary>
public sealed record ObjectField(string Name, ObjectShape Shape, string Meaning) : ContentField(Name, Meaning);

/// <summary>An array of <see cref="MinItems"/> to <see cref="MaxItems"/> items, each read as <see cref="Item"/>.</summary>
public sealed record ArrayField(string Name, ContentField Item, int MinItems, int MaxItems, string Meaning) : ContentField(Name, Meaning)
{
    /// <summary>The reason given when the array has fewer than <see cref="MinItems"/> items (default: what it needs).</summary>
    public string? TooFew { get; init; }

    /// <summary>What one item is called in messages ("camera man"): the item's shape or meaning up to a comma, without its article.</summary>
    public string ItemNoun
    {
        get
        {
            string text = Item is ObjectField nested ? nested.Shape.Owner : Item.Meaning;
            int comma = text.IndexOf(',', StringComparison.Ordinal);
            text = comma > 0 ? text[..comma] : text;
            foreach (string article in (string[])["a ", "an ", "the "])
            {
                if (text.StartsWith(article, StringComparison.Ordinal))
                {
                    return text[article.Length..];
                }
            }
            return text;
        }
    }
}
