using System.Globalization;
using System.Numerics;
using System.Text;
using _Project.Scripts.Character;
using _Project.Scripts.System;
using _Project.Scripts.Ui;
using Cordon.Engine.Core;
using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.Levels;

/// <summary>
/// Records the player's stick in a level as a <see cref="Solution"/>: after each frame (<see cref="AfterTick"/>) it
/// takes the stick the policeman walked by, from the first frame after the level has started (the in-game panel up, no
/// tutorial hint, the pointer released) to the frame its outcome is decided. Runs at the solutions' fixed frame time, so that
/// <see cref="SolutionPlayer"/> replays it: equal neighbouring samples become one segment, and each segment's end is
/// put half a frame before the frame that changes the stick, so that the player's clock, summed frame by frame,
/// meets every change on its frame. A new scene starts a new recording.
/// </summary>
public sealed class SolutionRecorder(float frameTime)
{
    private readonly List<Vector2> _samples = new(4096);
    private Scene? _scene;
    private bool _started;
    private bool _ended;

    /// <summary>True once the level being recorded has been decided (won or lost).</summary>
    public bool Ended => _ended;

    /// <summary>Frames recorded in the current level.</summary>
    public int Frames => _samples.Count;

    /// <summary>Takes the frame <paramref name="runtime"/> has just played.</summary>
    public void AfterTick(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scene = runtime.Scene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _samples.Clear();
            _started = false;
            _ended = false;
        }
        if (_ended)
        {
            return;
        }
        var gameUi = scene.FindFirst<GameUi>();
        if (!_started)
        {
            // Play starts after the first frame with the in-game panel up, no tutorial hint and the pointer up: the
            // frame after the solution player's last tap or release.
            _started = gameUi?.View is { ActiveSelf: true } && scene.FindFirst<ClickTutorialUi>() is not { IsActive: true } && !runtime.Input.PointerHeld;
            return;
        }
        // The stick as the policeman walked by it in this frame (the joystick itself is hidden in the frame that ends the level).
        _samples.Add(scene.FindFirst<PoliceManController>()?.Stick ?? Vector2.Zero);
        _ended = scene.FindFirst<LevelHelper>() is { Outcome: not LevelOutcome.Playing };
    }

    /// <summary>The recording so far as a solution.</summary>
    public Solution ToSolution()
    {
        // A press shows no deflection in its own frame (the stick is centred where it is pressed): the stick that
        // follows is asked for one frame earlier, when the player replaying it presses.
        var samples = _samples.ToArray();
        for (int i = 0; i + 1 < samples.Length; i++)
        {
            if (samples[i] == Vector2.Zero && samples[i + 1] != Vector2.Zero)
            {
                samples[i] = samples[i + 1];
            }
        }
        // The player's clock: the time it asks the stick for in each frame, summed as it sums it.
        var clock = new float[samples.Length + 1];
        for (int i = 1; i < clock.Length; i++)
        {
            clock[i] = clock[i - 1] + frameTime;
        }
        var segments = new List<SolutionSegment>();
        float end = 0f;
        int first = 0;
        for (int i = 1; i <= samples.Length; i++)
        {
            if (i < samples.Length && samples[i] == samples[first])
            {
                continue;
            }
            // The segment covers frames first..i-1: its end lies between their clocks' last and the next.
            float target = i < samples.Length ? (clock[i - 1] + clock[i]) * 0.5f : clock[i];
            float seconds = Round(target - end);
            segments.Add(new SolutionSegment(seconds, samples[first]));
            end += seconds;
            first = i;
        }
        return new Solution(segments);
    }

    /// <summary>The solution file's text for <paramref name="solution"/>: one segment a line.</summary>
    public static string ToJson(Solution solution)
    {
        ArgumentNullException.ThrowIfNull(solution);
        var text = new StringBuilder("{\n  \"$schema\": \"../../schemas/solution.schema.json\",\n  \"segments\": [\n");
        for (int i = 0; i < solution.Segments.Count; i++)
        {
            var s = solution.Segments[i];
            text.Append(CultureInfo.InvariantCulture, $"    {{ \"seconds\": {Number(s.Seconds)}, \"stick\": [{Number(s.Stick.X)}, {Number(s.Stick.Y)}] }}");
            text.Append(i + 1 < solution.Segments.Count ? ",\n" : "\n");
        }
        return text.Append("  ]\n}\n").ToString();
    }

    // Four decimals: a hundredth of a frame, and the text reads back as the same number.
    private static float Round(float seconds) => (float)Math.Round(seconds, 4);

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
