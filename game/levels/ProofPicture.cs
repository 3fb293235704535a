using System.Numerics;
using Cordon.Engine.Rendering;

namespace _Project.Scripts.Levels;

/// <summary>
/// A level's proof seen from above, as a <see cref="Sketch"/>: the ground (north up) with its walls, posts, crime
/// places and their spots, collectables, finish and rope root; the policeman's path from his start; each camera man's
/// path with a dot where he stood at the end; the rope at the end; and the level's name and outcome written above.
/// </summary>
public static class ProofPicture
{
    public const int Width = 480;
    public const int Height = 720;

    private const float Header = 64f;
    private const float Margin = 16f;

    private static readonly Color Paper = new(0.96f, 0.96f, 0.94f);
    private static readonly Color Street = new(0.42f, 0.44f, 0.48f);
    private static readonly Color Wall = new(0.2f, 0.2f, 0.24f);
    private static readonly Color Scene = new(0.85f, 0.2f, 0.2f);
    private static readonly Color Finish = new(0.15f, 0.7f, 0.35f);
    private static readonly Color Coil = new(0.95f, 0.75f, 0.1f);
    private static readonly Color Police = new(0.2f, 0.45f, 0.95f);
    private static readonly Color Reporter = new(1f, 0.55f, 0.1f);
    private static readonly Color Rope = new(1f, 0.9f, 0.15f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.12f);
    private static readonly Color Lost = new(0.8f, 0.1f, 0.1f);

    /// <summary>The picture of <paramref name="level"/> (named <paramref name="entry"/>) proved with <paramref name="outcome"/>, as <paramref name="trail"/> shows it.</summary>
    public static Sketch Draw(LevelFile level, string entry, LevelProof.Outcome outcome, ProofTrail trail)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(trail);
        var sketch = new Sketch(Width, Height, Paper);
        float scale = MathF.Min((Width - (2f * Margin)) / level.Ground.X, (Height - Header - (2f * Margin)) / level.Ground.Y);
        var origin = new Vector2(Width * 0.5f, Header + Margin + (level.Ground.Y * scale * 0.5f));
        // Ground x to the right, z (north) up.
        Vector2 P(Vector2 ground) => origin + new Vector2(ground.X * scale, -ground.Y * scale);
        Sketch.Box Rect(Vector2 centre, Vector2 size, Color colour, float outline = 0f)
        {
            var a = P(centre - (size * 0.5f));
            var b = P(centre + (size * 0.5f));
            return new Sketch.Box(Vector2.Min(a, b), Vector2.Max(a, b), colour, outline);
        }

        sketch.Add(Rect(Vector2.Zero, level.Ground, Street));
        foreach (var wall in level.Walls)
        {
            sketch.Add(Rect(wall.Center, wall.Size, Wall));
        }
        foreach (var place in level.CrimePlaces)
        {
            var outline = Enumerable.Range(0, 41).Select(i => P(place.Position + (new Vector2(MathF.Cos(i * MathF.Tau / 40f), MathF.Sin(i * MathF.Tau / 40f)) * place.Contour))).ToList();
            sketch.Add(new Sketch.Polyline(outline, 2f, Scene));
            foreach (var spot in place.Spots)
            {
                sketch.Add(new Sketch.Disc(P(spot), 4f, Scene));
            }
        }
        sketch.Add(Rect(level.Finish.Position, level.Finish.Size, Finish, outline: 3f));
        foreach (var coil in level.Collectables)
        {
            sketch.Add(new Sketch.Disc(P(coil.Position), 5f, Coil));
        }
        foreach (var post in level.Posts)
        {
            sketch.Add(new Sketch.Disc(P(post.Position), MathF.Max(3f, post.Radius * scale), Wall));
        }
        foreach (var path in trail.CameraMen)
        {
            sketch.Add(new Sketch.Polyline(path.Select(P).ToList(), 2f, Reporter));
            if (path.Count > 0)
            {
                sketch.Add(new Sketch.Disc(P(path[0]), 5f, Reporter, Outline: 2f));
                sketch.Add(new Sketch.Disc(P(path[^1]), 6f, Reporter));
            }
        }
        if (trail.Rope.Count > 1)
        {
            sketch.Add(new Sketch.Polyline(trail.Rope.Select(P).ToList(), 4f, Rope));
        }
        sketch.Add(new Sketch.Disc(P(level.RopeRoot), 5f, Ink));
        sketch.Add(new Sketch.Polyline(trail.PoliceMan.Select(P).ToList(), 3f, Police));
        sketch.Add(new Sketch.Disc(P(level.PoliceStart), 6f, Police, Outline: 2f));
        if (trail.PoliceMan.Count > 0)
        {
            sketch.Add(new Sketch.Disc(P(trail.PoliceMan[^1]), 6f, Police));
        }
        sketch.Add(new Sketch.Label(new Vector2(Margin, 8f), $"{level.Name} ({entry})", 22f, Ink));
        sketch.Add(new Sketch.Label(new Vector2(Margin, 34f), outcome.ToString(), 22f, outcome.Won ? Finish : Lost));
        return sketch;
    }
}
