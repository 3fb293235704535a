namespace Cordon.Engine.UI;

/// <summary>How much of an <see cref="Image"/> is drawn.</summary>
public enum ImageType
{
    /// <summary>The whole picture.</summary>
    Simple,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/> along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

/// <summary>Direction in which a filled image grows as its fill amount rises.</summary>
public enum FillMethod
{
    /// <summary>From the left edge to the right (from the right when <see cref="Image.FillOrigin"/> is 1).</summary>
    Horizontal,

    /// <summary>From the bottom edge up (from the top when <see cref="Image.FillOrigin"/> is 1).</summary>
    Vertical,
}

/// <summary>A tinted picture (a <see cref="Sprite"/>, or a plain rectangle without one) filling its rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (horizontal) or bottom (vertical) edge; 1 from the opposite edge.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Fraction of a filled image drawn, in [0, 1].</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>
    /// The drawn part of the rectangle as fractions of its width and height (x from the left, y from the bottom,
    /// in canvas terms): the whole rectangle unless the image is filled.
    /// </summary>
    public UiRect DrawnFraction
    {
        get
        {
            if (Type != ImageType.Filled)
            {
                return new UiRect(0f, 0f, 1f, 1f);
            }
            float amount = FillAmount;
            return FillMethod == FillMethod.Horizontal
                ? new UiRect(FillOrigin == 1 ? 1f - amount : 0f, 0f, amount, 1f)
                : new UiRect(0f, FillOrigin == 1 ? 1f - amount : 0f, 1f, amount);
        }
    }
}
