using System.Numerics;

namespace Cordon.App.Identity;

/// <summary>
/// The game's icon, drawn from shapes in the game's own colours: seen from above as the camera sees a level, a grey
/// street with a pale pavement edge, the yellow rope sweeping from its post around the policeman (white cap with a
/// gold badge, hi-vis vest over the navy uniform), and a reporter in a red jacket with his black camera held back
/// beyond the rope. Every size is drawn from the same
/// shapes in a unit square, four by four samples a pixel, so small icons stay sharp rather than scaled down.
/// </summary>
public static class IconArt
{
    /// <summary>The sizes in pixels shipped in the icon files; the largest is the Linux desktop icon.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    private const int Samples = 4;

    private static readonly Vector4 Transparent = Vector4.Zero;
    private static readonly Vector4 Pavement = Rgb(0.7f, 0.68f, 0.63f);
    private static readonly Vector4 Asphalt = Rgb(0.34f, 0.35f, 0.38f);
    private static readonly Vector4 Rope = Rgb(0.98f, 0.84f, 0.12f);
    private static readonly Vector4 RopeEdge = Rgb(0.45f, 0.33f, 0.05f);
    private static readonly Vector4 Post = Rgb(0.2f, 0.2f, 0.24f);
    private static readonly Vector4 Uniform = Rgb(0.1f, 0.14f, 0.32f);
    private static readonly Vector4 Vest = Rgb(0.8f, 0.96f, 0.18f);
    private static readonly Vector4 CapCrown = Rgb(0.97f, 0.97f, 0.98f);
    private static readonly Vector4 CapBand = Rgb(0.05f, 0.05f, 0.08f);
    private static readonly Vector4 Gold = Rgb(0.98f, 0.8f, 0.2f);
    private static readonly Vector4 Jacket = Rgb(0.84f, 0.2f, 0.18f);
    private static readonly Vector4 Hair = Rgb(0.2f, 0.13f, 0.08f);
    private static readonly Vector4 Skin = Rgb(0.94f, 0.76f, 0.62f);
    private static readonly Vector4 Camera = Rgb(0.12f, 0.12f, 0.13f);
    private static readonly Vector4 Lens = Rgb(0.35f, 0.38f, 0.42f);

    /// <summary>The icon at <paramref name="size"/> by <paramref name="size"/> pixels: RGBA, rows from the top, not premultiplied.</summary>
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        byte[] rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Premultiplied sum over the samples, so edges against the transparent corners do not darken.
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + ((sx + 0.5f) / Samples)) / size, (y + ((sy + 0.5f) / Samples)) / size);
                        var c = Shade(p);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }
                sum /= Samples * Samples;
                int at = ((y * size) + x) * 4;
                float alpha = sum.W;
                rgba[at] = Byte(alpha > 0f ? sum.X / alpha : 0f);
                rgba[at + 1] = Byte(alpha > 0f ? sum.Y / alpha : 0f);
                rgba[at + 2] = Byte(alpha > 0f ? sum.Z / alpha : 0f);
                rgba[at + 3] = Byte(alpha);
            }
        }
        return rgba;
    }

    /// <summary>The colour at <paramref name="p"/> in the unit square (0,0 top left), painted back to front.</summary>
    private static Vector4 Shade(Vector2 p)
    {
        var centre = new Vector2(0.5f, 0.5f);
        float tile = RoundedBox(p - centre, new Vector2(0.47f, 0.47f), 0.17f);
        if (tile > 0f)
        {
            return Transparent;
        }
        var colour = tile > -0.05f ? Pavement : Asphalt;

        // The reporter beyond the rope: shoulders, head and the camera he holds up.
        var reporter = new Vector2(0.74f, 0.2f);
        if (Ellipse(p - reporter, new Vector2(0.13f, 0.085f)) < 0f)
        {
            colour = Jacket;
        }
        float head = Vector2.Distance(p, reporter + new Vector2(0f, -0.005f));
        if (head < 0.055f)
        {
            // Hair on top, the face turned towards the crime place below him.
            colour = Vector2.Distance(p, reporter + new Vector2(-0.012f, 0.012f)) < 0.04f ? Skin : Hair;
        }
        if (RoundedBox(p - (reporter + new Vector2(-0.075f, 0.05f)), new Vector2(0.05f, 0.035f), 0.01f) < 0f)
        {
            colour = Camera;
        }
        if (Vector2.Distance(p, reporter + new Vector2(-0.075f, 0.05f)) < 0.02f)
        {
            colour = Lens;
        }

        // The rope: an arc from the post at the lower left, around the policeman and away to the right.
        var ropeCentre = new Vector2(0.46f, 0.6f);
        float radius = 0.3f;
        var d = p - ropeCentre;
        float angle = MathF.Atan2(d.Y, d.X);
        // From the lower left (about 150 degrees, screen y down) over the top to the right (about 10 degrees).
        bool onArc = angle is >= 2.7f or <= 0.2f;
        float ring = MathF.Abs(d.Length() - radius);
        if (onArc && ring < 0.05f)
        {
            colour = ring < 0.032f ? Rope : RopeEdge;
        }
        var post = ropeCentre + (radius * new Vector2(MathF.Cos(2.7f), MathF.Sin(2.7f)));
        float postDistance = Vector2.Distance(p, post);
        if (postDistance < 0.07f)
        {
            colour = postDistance < 0.05f ? Post : RopeEdge;
        }

        // The policeman seen from above: shoulders in the vest over the uniform, then the cap with its band and badge.
        var police = ropeCentre + new Vector2(0.01f, 0.02f);
        float shoulders = Ellipse(p - (police + new Vector2(0f, 0.03f)), new Vector2(0.19f, 0.12f));
        if (shoulders < 0f)
        {
            colour = shoulders < -0.18f ? Vest : Uniform;
        }
        float cap = Vector2.Distance(p, police);
        if (cap < 0.11f)
        {
            colour = cap > 0.088f ? CapBand : CapCrown;
        }
        if (Star(p - police, 0.05f) < 0f)
        {
            colour = Gold;
        }
        return colour;
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float corner)
    {
        var q = Vector2.Abs(p) - half + new Vector2(corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    }

    /// <summary>Negative inside the ellipse with half axes <paramref name="half"/> (not a true distance).</summary>
    private static float Ellipse(Vector2 p, Vector2 half) => (p / half).Length() - 1f;

    /// <summary>Negative inside a five-pointed star of outer radius <paramref name="radius"/>, one point up.</summary>
    private static float Star(Vector2 p, float radius)
    {
        float angle = MathF.Atan2(p.X, -p.Y);
        float sector = MathF.Tau / 5f;
        float a = MathF.Abs((((angle % sector) + sector) % sector) - (sector / 2f)) / (sector / 2f);
        // Between the inner radius (between points) and the outer radius (at a point).
        float edge = float.Lerp(radius, radius * 0.45f, 1f - a);
        return p.Length() - edge;
    }

    private static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);

    private static byte Byte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
