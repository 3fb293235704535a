using System.Numerics;
using _Project.Scripts.Cam;
using _Project.Scripts.Character;
using _Project.Scripts.System;
using Cordon.Engine.Core;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Preferences;
using Template.Scripts.DI;
using Template.Scripts.Levels;
using Template.Scripts.Signal;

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

    /// <summary>How a play ended. <see cref="Frames"/> counts frames from the level's start (the solution's time 0) to the deciding frame.</summary>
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
        long playFrames = 0;
        for (long i = 0; i < limit; i++)
        {
            player.BeforeTick(runtime, FrameTime);
            runtime.Tick(FrameTime);
            if (player.Started)
            {
                playFrames++;
            }
            observe?.Invoke(runtime);
            if (watch.Decided(runtime) is { } cause)
            {
                return new Outcome(cause.Length == 0, playFrames, cause);
            }
            if (player.Finished && player.PlayedTime > played.Duration + GraceSeconds)
            {
                break;
            }
        }
        return new Outcome(false, playFrames, Undecided);
    }

    /// <summary>The ground position (x, z) of <paramref name="position"/>.</summary>
    public static Vector2 Ground(Vector3 position) => new(position.X, position.Z);

    // Listens to the level's signals and tells, once the outcome is decided, the cause ("" for a win).
    private sealed class Watch
    {
        private readonly LevelHelper? _helper;
        private bool _won;
        private bool _lost;
        private Vector3? _finale;

        public Watch(GameRuntime runtime)
        {
            var scene = runtime.Scene;
            _helper = scene.FindFirst<LevelHelper>();
            var bus = scene.FindFirst<MonoDI>()?.Injectables.OfType<SignalBus>().FirstOrDefault();
            bus?.Sub<FinishLevelHandler.FinishSignal>(s => (s.IsWin ? ref _won : ref _lost) = true);
            bus?.Sub<OnMoveCamera>(s => _finale = s.Position);
        }

        public string? Decided(GameRuntime runtime)
        {
            if (_won)
            {
                return "";
            }
            if (_helper is not { IsGameFinished: true } && !_lost)
            {
                return null;
            }
            if (_finale is not { } position)
            {
                // Decided without a finale: only a torn rope loses so.
                return "rope-torn";
            }
            // The finale flies to the camera man who decided it: at his spot, or where he ran into the policeman.
            var police = runtime.Scene.FindFirst<PoliceManController>();
            float toPolice = police is null ? float.PositiveInfinity : StableMath.Length(Ground(police.Transform.Position) - Ground(position));
            return toPolice < 2f ? "ran-into-reporter" : "photo";
        }
    }
}
