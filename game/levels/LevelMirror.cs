using System.Numerics;

namespace _Project.Scripts.Levels;

/// <summary>
/// A level and its solution seen in a mirror: every ground position's x negated (left becomes right), yaws turned
/// the other way and the stick's horizontal axis negated. A level that only wins one way round depends on an
/// accident of the simulation rather than on its layout; the tests play every level mirrored too.
/// </summary>
public static class LevelMirror
{
    /// <summary><paramref name="level"/> mirrored left to right about the ground's centre line (x = 0).</summary>
    public static LevelFile Mirrored(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return level with
        {
            RopeRoot = Flip(level.RopeRoot),
            PoliceStart = Flip(level.PoliceStart),
            Walls = [.. level.Walls.Select(w => w with { Center = Flip(w.Center) })],
            Posts = [.. level.Posts.Select(p => p with { Position = Flip(p.Position) })],
            CrimePlaces = [.. level.CrimePlaces.Select(c => c with { Position = Flip(c.Position), Spots = [.. c.Spots.Select(Flip)] })],
            CameraMen = [.. level.CameraMen.Select(m => m with { Position = Flip(m.Position) })],
            Collectables = [.. level.Collectables.Select(c => c with { Position = Flip(c.Position) })],
            Finish = level.Finish with { Position = Flip(level.Finish.Position) },
            Props = [.. level.Props.Select(p => p with { Position = Flip(p.Position), Yaw = -p.Yaw })],
        };
    }

    /// <summary><paramref name="solution"/> for the mirrored level: the stick's horizontal axis negated.</summary>
    public static Solution Mirrored(Solution solution)
    {
        ArgumentNullException.ThrowIfNull(solution);
        return new Solution([.. solution.Segments.Select(s => s with { Stick = new Vector2(-s.Stick.X, s.Stick.Y) })]);
    }

    private static Vector2 Flip(Vector2 position) => new(-position.X, position.Y);
}
