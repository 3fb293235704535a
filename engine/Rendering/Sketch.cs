using System.Numerics;

namespace Cordon.Engine.Rendering;

/// <summary>
/// A flat picture described as shapes, for tools (a level's proof seen from above): polylines, discs, rectangles
/// and texts in picture pixels, x to the right and y downwards from the top-left corner, drawn in the order added
/// on <see cref="Background"/>. The backend paints it into an image file; the engine only describes it.
/// </summary>
public sealed class Sketch(int width, int height, Color background)
{
    /// <summary>A shape of the sketch.</summary>
    public abstract record Shape(Color Color);

    /// <summary>Connected line segments through <see cref="Points"/>, <see cref="Width"/> pixels wide.</summary>
    public sealed record Polyline(IReadOnlyList<Vector2> Points, float Width, Color Color) : Shape(Color);

    /// <summary>A filled disc, or a ring <see cref="Outline"/> pixels wide when that is above 0.</summary>
    public sealed record Disc(Vector2 Centre, float Radius, Color Color, float Outline = 0f) : Shape(Color);

    /// <summary>A filled rectangle from <see cref="Min"/> to <see cref="Max"/>, or its outline when <see cref="Outline"/> is above 0.</summary>
    public sealed record Box(Vector2 Min, Vector2 Max, Color Color, float Outline = 0f) : Shape(Color);

    /// <summary>A line of text with its top-left corner at <see cref="Position"/>, <see cref="Size"/> pixels high.</summary>
    public sealed record Label(Vector2 Position, string Text, float Size, Color Color) : Shape(Color);

    private readonly List<Shape> _shapes = [];

    public int Width { get; } = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width));

    public int Height { get; } = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height));

    public Color Background { get; } = background;

    /// <summary>The shapes in drawing order.</summary>
    public IReadOnlyList<Shape> Shapes => _shapes;

    public Sketch Add(Shape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        _shapes.Add(shape);
        return this;
    }
}
