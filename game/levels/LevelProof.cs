using System.Numerics;
using _Project.Scripts.System;
using Cordon.Engine.Core;
using Cordon.Engine.Preferences;

namespace _Project.Scripts.Levels;

/// <summary>
/// Plays one level of a content folder headless by a solution, at the solutions' frame time, as a first-time player
/// with a fixed seed, and tells how it ends: won or lost, at which frame after the level started, and why. Play stops
/// at the frame the outcome is decided (a lost level's finale is not waited for). Each play has its own runtime, so
/// plays may run side by side.
/// </summary>
public static class LevelProof
{
    /// <summary>Seconds of game time per frame: the solutions' frame time.</summary>
    public const float FrameTime = 0.02f;

    /// <summary>Seconds played after the solution's last segment before the play is called undecided.</summary>
    public const float GraceSeconds = 60f;

    /// <summary>Seed of the plays' random numbers.</summary>
    public const int Seed = 7;

    /// <summary>How a play ended. <see cref="Frames"/> is the deciding frame, counted from 1 at the level's load as the play trace counts.</summary>
    public readonly record struct Outcome(bool Won, long Frames, string Cause)
    {
        /// <summary>"won in N frames", "lost at frame N (cause)" or "undecided after N frames".</summary>
        public override string ToString() => Won ? $"won in {Frames} frames" : Cause == Undecided ? $"undecided after {Frames} frames" : $"lost at frame {Frames} ({Cause})";
    }

    /// <summary>The cause of a play that neither won nor lost in time.</summary>
    public const string Undecided = "undecided";

    /// <summary>What a frame of play looked like, for pictures of a proof: ground positions (x, z) of the policeman and each camera man.</summary>
    public readonly record struct Frame(long Number, Vector2 PoliceMan, IReadOnlyList<Vector2> CameraMen);

    /// <summary>
    /// Plays level <paramref name="levelIndex"/> (0 is the first level of <paramref name="content"/>) by
    /// <paramref name="solution"/> with the stick held at rest for the first <paramref name="delay"/> seconds.
    /// <paramref name="observe"/> sees the runtime after every frame of play.
    /// </summary>
    public static Outcome Play(ContentFolder content, int levelIndex, Solution solution, float delay = 0f, Action<GameRuntime>? observe = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(solution);
        var runtime = new GameRuntime(new RuntimeOptions { Preferences = new MemoryPreferences(), Seed = Seed });
        GameContent.Install(runtime, content);
        runtime.LoadScene(levelIndex + 1);
        runtime.Tick(FrameTime);

        var played = delay > 0f ? new Solution([new SolutionSegment(delay, Vector2.Zero), .. solution.Segments]) : solution;
        var player = new SolutionPlayer(played);
        var watch = new Watch(runtime);
        long limit = (long)MathF.Ceiling((played.Duration + GraceSeconds + 10f) / FrameTime);
        long loaded = runtime.Time.FrameCount - 1;
        for (long i = 0; i < limit; i++)
        {
            player.BeforeTick(runtime, FrameTime);
            runtime.Tick(FrameTime);
            observe?.Invoke(runtime);
            if (watch.Decided() is { } cause)
            {
                return new Outcome(cause.Length == 0, watch.Frame - loaded, cause);
            }
            if (player.Finished && player.PlayedTime > played.Duration + GraceSeconds)
            {
                break;
            }
        }
        return new Outcome(false, runtime.Time.FrameCount - loaded, Undecided);
    }

    /// <summary>The ground position (x, z) of <paramref name="position"/>.</summary>
    public static Vector2 Ground(Vector3 position) => new(position.X, position.Z);

    // Tells, once the level outcome arbiter has decided, the cause ("" for a win).
    private sealed class Watch(GameRuntime runtime)
    {
        private readonly LevelHelper? _helper = runtime.Scene.FindFirst<LevelHelper>();

        public long Frame => _helper?.OutcomeFrame ?? -1;

        public string? Decided() => _helper?.Outcome switch
        {
            null or LevelOutcome.Playing => null,
            LevelOutcome.Won => "",
            { } lost => lost.Name(),
        };
    }
}
