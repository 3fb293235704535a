using System.Numerics;
using Cordon.Engine.UI;
using Raylib_cs;

namespace Cordon.Engine.Raylib.Ui;

// Rectangles and round shapes, emitted through the batch in picture pixels. Everything goes out as quads (a
// triangle repeats its last corner), as the batch's own 2D drawing does: a change of mode would drop the texture.
public sealed partial class UiPainter
{
    private const int EllipseSegments = 48;
    private const int FewestEllipseSegments = 12;

    /// <summary>How far, in picture pixels, an ellipse's or a rounded corner's sides may lie inside its curve.</summary>
    private const float EllipseTolerance = 0.25f;
    private const int CornerSegments = 8;
    private const int FewestCornerSegments = 2;

    private void Quad(UiRect rect, Matrix3x2 toPicture, Raylib_cs.Color tint, uint textureId, UvBox uv)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        Vector2 topLeft = Vector2.Transform(new Vector2(rect.X, rect.YMax), toPicture);
        Vector2 bottomLeft = Vector2.Transform(new Vector2(rect.X, rect.Y), toPicture);
        Vector2 bottomRight = Vector2.Transform(new Vector2(rect.XMax, rect.Y), toPicture);
        Vector2 topRight = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), toPicture);
        Rlgl.CheckRenderBatchLimit(4);
        UseTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vertex(topLeft, uv.Left, uv.Top);
        Vertex(bottomLeft, uv.Left, uv.Bottom);
        Vertex(bottomRight, uv.Right, uv.Bottom);
        Vertex(topRight, uv.Right, uv.Top);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A plain rectangle of <paramref name="tint"/>.</summary>
    private void Plain(UiRect rect, Matrix3x2 toPicture, Raylib_cs.Color tint)
    {
        var white = UseWhite();
        Quad(rect, toPicture, tint, _texture, new UvBox(white.X, white.Y, white.X, white.Y));
    }

    /// <summary>
    /// Draws plain shapes from now on, and gives the texture coordinate of their white: in the texture drawn last when it
    /// has opaque white somewhere (a font atlas), so that shapes between texts join their draw; otherwise in the batch's
    /// own white texture.
    /// </summary>
    private Vector2 UseWhite()
    {
        if (_textureHasWhite)
        {
            Rlgl.SetTexture(_texture);
            return _white;
        }
        UseTexture(Rlgl.GetTextureIdDefault());
        return Vector2.Zero;
    }

    /// <summary>Draws with <paramref name="textureId"/> from now on: a change of texture starts a new draw call in the batch.</summary>
    private void UseTexture(uint textureId)
    {
        if (textureId != _texture)
        {
            _texture = textureId;
            _textureHasWhite = false;
        }
        Rlgl.SetTexture(textureId);
    }

    /// <summary>A filled ellipse, or with <paramref name="thickness"/> above 0 its outline that thick (canvas units).</summary>
    private void Ellipse(UiRect rect, Matrix3x2 toPicture, Raylib_cs.Color tint, float thickness)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        Vector2 centre = rect.Center;
        Vector2 outer = rect.Size * 0.5f;
        Vector2 inner = thickness > 0f ? Vector2.Max(outer - new Vector2(thickness), Vector2.Zero) : Vector2.Zero;
        int segments = EllipseSides(outer, toPicture);
        Rlgl.CheckRenderBatchLimit(segments * 4);
        var white = UseWhite();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        if (inner == Vector2.Zero)
        {
            ArcFan(centre, outer, 0f, MathF.Tau, segments, toPicture, white);
            Rlgl.End();
            Rlgl.SetTexture(0);
            return;
        }
        // Each side's far end is the next one's near end: worked out once.
        Vector2 o0 = Vector2.Transform(centre + new Vector2(outer.X, 0f), toPicture);
        Vector2 i0 = Vector2.Transform(centre + new Vector2(inner.X, 0f), toPicture);
        for (int i = 0; i < segments; i++)
        {
            float a1 = MathF.Tau * (i + 1) / segments;
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            Vector2 o1 = Vector2.Transform(centre + d1 * outer, toPicture);
            Vector2 i1 = Vector2.Transform(centre + d1 * inner, toPicture);
            Vertex(i0, white.X, white.Y);
            Vertex(o0, white.X, white.Y);
            Vertex(o1, white.X, white.Y);
            Vertex(i1, white.X, white.Y);
            (o0, i0) = (o1, i1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Sides for an ellipse of half-axes <paramref name="outer"/> (canvas units) drawn through <paramref name="toPicture"/>:
    /// as few as keep the middle of every side within <see cref="EllipseTolerance"/> of the curve, radius × (1 − cos(π /
    /// sides)), between 12 and 48. A small dot needs a third of the sides of the joystick's ring.
    /// </summary>
    private static int EllipseSides(Vector2 outer, Matrix3x2 toPicture)
    {
        float scale = MathF.Max(new Vector2(toPicture.M11, toPicture.M12).Length(), new Vector2(toPicture.M21, toPicture.M22).Length());
        float radius = MathF.Max(outer.X, outer.Y) * scale;
        if (!(radius > EllipseTolerance))
        {
            return FewestEllipseSegments;
        }
        float sides = MathF.Ceiling(MathF.PI / MathF.Acos(1f - (EllipseTolerance / radius)));
        return sides >= EllipseSegments ? EllipseSegments : Math.Max(FewestEllipseSegments, (int)sides);
    }

    /// <summary>
    /// A rectangle with corners rounded by <paramref name="radius"/> canvas units: the band between the left and right
    /// corners and the two between the upper and lower ones, then each corner as a fan about its centre, two of its
    /// triangles to a quad. Nothing overlaps, so a see-through colour blends once everywhere.
    /// </summary>
    private void RoundedRectangle(UiRect rect, Matrix3x2 toPicture, Raylib_cs.Color tint, float radius)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (!(radius > 0f))
        {
            Plain(rect, toPicture, tint);
            return;
        }
        int steps = CornerSides(radius, toPicture);
        Rlgl.CheckRenderBatchLimit((3 + (4 * ((steps + 1) / 2))) * 4);
        var white = UseWhite();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Band(rect.X + radius, rect.Y, rect.XMax - radius, rect.YMax, toPicture, white);
        Band(rect.X, rect.Y + radius, rect.X + radius, rect.YMax - radius, toPicture, white);
        Band(rect.XMax - radius, rect.Y + radius, rect.XMax, rect.YMax - radius, toPicture, white);
        for (int corner = 0; corner < 4; corner++)
        {
            ArcFan(CornerCentre(rect, radius, corner), new Vector2(radius), MathF.PI * 0.5f * corner, MathF.PI * 0.5f, steps, toPicture, white);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The rectangle from (<paramref name="x0"/>, <paramref name="y0"/>) to (<paramref name="x1"/>, <paramref name="y1"/>), canvas units, unless it is empty.</summary>
    private static void Band(float x0, float y0, float x1, float y1, Matrix3x2 toPicture, Vector2 white)
    {
        if (!(x1 > x0) || !(y1 > y0))
        {
            return;
        }
        Vertex(Vector2.Transform(new Vector2(x0, y1), toPicture), white.X, white.Y);
        Vertex(Vector2.Transform(new Vector2(x0, y0), toPicture), white.X, white.Y);
        Vertex(Vector2.Transform(new Vector2(x1, y0), toPicture), white.X, white.Y);
        Vertex(Vector2.Transform(new Vector2(x1, y1), toPicture), white.X, white.Y);
    }

    /// <summary>
    /// Sides for a quarter circle of <paramref name="radius"/> canvas units drawn through <paramref name="toPicture"/>,
    /// kept within <see cref="EllipseTolerance"/> of the curve as an ellipse's are, between 2 and 8.
    /// </summary>
    private static int CornerSides(float radius, Matrix3x2 toPicture)
    {
        int whole = EllipseSides(new Vector2(radius), toPicture);
        return Math.Clamp((whole + 3) / 4, FewestCornerSegments, CornerSegments);
    }

    /// <summary>The centre of corner <paramref name="corner"/>'s arc (0 upper right, then counter-clockwise).</summary>
    private static Vector2 CornerCentre(UiRect rect, float radius, int corner) => corner switch
    {
        0 => new Vector2(rect.XMax - radius, rect.YMax - radius),
        1 => new Vector2(rect.X + radius, rect.YMax - radius),
        2 => new Vector2(rect.X + radius, rect.Y + radius),
        _ => new Vector2(rect.XMax - radius, rect.Y + radius),
    };

    /// <summary>
    /// A fan of <paramref name="steps"/> triangles about <paramref name="centre"/> out to the elliptic arc of half-axes
    /// <paramref name="radii"/> from <paramref name="start"/> over <paramref name="sweep"/> radians (counter-clockwise
    /// from +x, canvas units), two triangles to a quad, inside an open batch of quads.
    /// </summary>
    private static void ArcFan(Vector2 centre, Vector2 radii, float start, float sweep, int steps, Matrix3x2 toPicture, Vector2 white)
    {
        Vector2 middle = Vector2.Transform(centre, toPicture);
        Vector2 previous = ArcPoint(centre, radii, start, toPicture);
        for (int step = 0; step < steps; step += 2)
        {
            Vector2 next = ArcPoint(centre, radii, start + (sweep * (step + 1) / steps), toPicture);
            // An odd last triangle repeats its corner.
            Vector2 after = step + 2 <= steps ? ArcPoint(centre, radii, start + (sweep * (step + 2) / steps), toPicture) : next;
            Vertex(middle, white.X, white.Y);
            Vertex(previous, white.X, white.Y);
            Vertex(next, white.X, white.Y);
            Vertex(after, white.X, white.Y);
            previous = after;
        }
    }

    private static Vector2 ArcPoint(Vector2 centre, Vector2 radii, float angle, Matrix3x2 toPicture) =>
        Vector2.Transform(centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radii), toPicture);

    private static void Vertex(Vector2 position, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(position.X, position.Y);
    }
}
