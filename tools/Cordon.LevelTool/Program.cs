using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using _Project.Scripts;
using _Project.Scripts.Character;
using _Project.Scripts.Levels;
using _Project.Scripts.Rope;
using Cordon.Engine.Core;
using Cordon.Engine.Preferences;
using Template.Scripts.Levels;

namespace Cordon.LevelTool;

/// <summary>
/// A level author's workbench, headless: turns a route (ground points to walk to and pauses) into a solution file by
/// walking it in the real game, then replays that solution to report the outcome. Usage:
/// <c>cordon-level-tool route CONTENT LEVEL ROUTE [--out SOLUTION] [--delay S]</c> where LEVEL is a level file
/// relative to the content folder and ROUTE a JSON file <c>{ "steps": [ { "to": [x, z] }, { "wait": 1.5 } ] }</c>;
/// <c>cordon-level-tool play CONTENT LEVEL SOLUTION [--delay S]</c> replays a solution (with its stick delayed by S
/// seconds, as a slow player would) and prints the outcome.
/// </summary>
internal static class Program
{
    private const float FrameTime = 0.02f;

    private static int Main(string[] args)
    {
        if (args.Length < 4 || (args[0] != "route" && args[0] != "play"))
        {
            Console.Error.WriteLine("usage: cordon-level-tool route CONTENT LEVEL ROUTE [--out SOLUTION] [--mirror] | play CONTENT LEVEL SOLUTION [--delay S] [--mirror]");
            return 2;
        }
        string content = args[1];
        string levelEntry = args[2];
        string? output = Option(args, "--out");
        float delay = float.Parse(Option(args, "--delay") ?? "0", CultureInfo.InvariantCulture);
        bool mirror = args.Contains("--mirror");
        var level = LevelFileReader.Load(Path.Combine(content, levelEntry), levelEntry);
        if (mirror)
        {
            level = LevelMirror.Mirrored(level);
        }
        Solution solution;
        if (args[0] == "route")
        {
            var route = Route.Load(args[3]);
            solution = Record(content, level, levelEntry, route);
            string json = Format(solution);
            if (output is not null)
            {
                File.WriteAllText(output, json);
            }
            Console.WriteLine($"recorded {solution.Segments.Count} segments, {solution.Duration:0.00} s");
        }
        else
        {
            solution = Solution.Load(args[3]);
            if (mirror)
            {
                solution = LevelMirror.Mirrored(solution);
            }
        }
        var outcome = Replay(content, level, levelEntry, Delayed(solution, delay));
        Console.WriteLine(outcome);
        return outcome.StartsWith("won", StringComparison.Ordinal) ? 0 : 1;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static Solution Delayed(Solution solution, float delay) =>
        delay <= 0f ? solution : new Solution([new SolutionSegment(delay, Vector2.Zero), .. solution.Segments]);

    private static GameRuntime Start(string content, LevelFile level, string entry)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Preferences = new MemoryPreferences(), Seed = 7 });
        GameContent.Install(runtime, content, [LevelComposer.Scene(level, entry)]);
        runtime.LoadScene(1);
        runtime.Tick(FrameTime);
        return runtime;
    }

    // Walks the route in the game, steering the stick towards each point in turn, and keeps the stick it held as a
    // solution: a new segment whenever the stick's direction moves by more than a few degrees.
    private static Solution Record(string content, LevelFile level, string entry, Route route)
    {
        var runtime = Start(content, level, entry);
        var segments = new List<SolutionSegment>();
        var solution = new Solution(segments);
        var player = new SolutionPlayer(solution);
        int step = 0;
        float waited = 0f;
        var held = Vector2.Zero;
        for (int frame = 0; frame < 90 * 50 && step < route.Steps.Count; frame++)
        {
            // The stick for this frame, steering towards the route's current point from where the policeman is.
            Vector2 stick = Vector2.Zero;
            var police = runtime.Scene.FindFirst<PoliceManController>();
            var position = police is null ? Vector2.Zero : new Vector2(police.Transform.Position.X, police.Transform.Position.Z);
            var current = route.Steps[step];
            if (current.Wait is float wait)
            {
                if (player.Started)
                {
                    waited += FrameTime;
                    if (waited >= wait)
                    {
                        step++;
                        waited = 0f;
                    }
                }
            }
            else
            {
                var to = current.To!.Value - position;
                if (to.Length() < 0.25f)
                {
                    step++;
                }
                else
                {
                    var wanted = Vector2.Normalize(to);
                    // Keep the held direction while it is within a few degrees of the wanted one: fewer segments.
                    stick = held != Vector2.Zero && Vector2.Dot(held, wanted) > MathF.Cos(3f * MathF.PI / 180f) && to.Length() > 0.8f ? held : Quantised(wanted);
                }
            }
            // The segments always reach one frame past the time the player asks for, so that what is recorded is
            // what a replay of the finished list plays. Before the start there is only the frame to come.
            if (!player.Started)
            {
                segments.Clear();
                segments.Add(new SolutionSegment(FrameTime, stick));
            }
            else if (segments[^1].Stick == stick)
            {
                segments[^1] = segments[^1] with { Seconds = segments[^1].Seconds + FrameTime };
            }
            else
            {
                segments.Add(new SolutionSegment(FrameTime, stick));
            }
            held = stick;
            player.BeforeTick(runtime, FrameTime);
            runtime.Tick(FrameTime);
            if (Outcome(runtime) is not null)
            {
                break;
            }
        }
        while (segments.Count > 0 && segments[^1].Stick == Vector2.Zero)
        {
            segments.RemoveAt(segments.Count - 1);
        }
        return new Solution(segments.Select(s => s with { Seconds = MathF.Round(s.Seconds * 50f) / 50f }).ToList());
    }

    private static Vector2 Quantised(Vector2 direction)
    {
        float angle = MathF.Atan2(direction.Y, direction.X);
        float step = MathF.PI / 180f;
        angle = MathF.Round(angle / step) * step;
        // Just under full deflection, so that the rounded stick never reads longer than 1.
        return new Vector2(MathF.Round(MathF.Cos(angle) * 999f) / 1000f, MathF.Round(MathF.Sin(angle) * 999f) / 1000f);
    }

    private static string Replay(string content, LevelFile level, string entry, Solution solution)
    {
        var runtime = Start(content, level, entry);
        var player = new SolutionPlayer(solution);
        for (int frame = 0; frame < 120 * 50; frame++)
        {
            player.BeforeTick(runtime, FrameTime);
            runtime.Tick(FrameTime);
            if (Outcome(runtime) is { } outcome)
            {
                var rope = runtime.Scene.FindFirst<RopeHandler>();
                var men = runtime.Scene.FindAll<_Project.Scripts.Character.CameraMan.CameraMan>()
                    .Select(m => $"{m.SceneObject.Name} {m.StateMachine?.ActiveStateName} ({m.Transform.Position.X:0.0}, {m.Transform.Position.Z:0.0})");
                var police = runtime.Scene.FindFirst<PoliceManController>();
                return $"{outcome} at frame {frame} (played {player.PlayedTime:0.00} s of {solution.Duration:0.00} s), rope {rope?.RopeLength:0.0}, policeman at ({police?.Transform.Position.X:0.0}, {police?.Transform.Position.Z:0.0}); {string.Join("; ", men)}";
            }
        }
        return "undecided after 120 s";
    }

    private static string? Outcome(GameRuntime runtime)
    {
        var handler = runtime.Scene.FindFirst<FinishLevelHandler>();
        if (handler?.Success is { IsShown: true })
        {
            return "won";
        }
        if (handler?.Fail is { IsShown: true })
        {
            return "lost";
        }
        return null;
    }

    private static string Format(Solution solution)
    {
        var text = new StringBuilder("{\n  \"$schema\": \"../../schemas/solution.schema.json\",\n  \"segments\": [\n");
        for (int i = 0; i < solution.Segments.Count; i++)
        {
            var s = solution.Segments[i];
            text.Append(CultureInfo.InvariantCulture, $"    {{ \"seconds\": {s.Seconds:0.##}, \"stick\": [{s.Stick.X:0.###}, {s.Stick.Y:0.###}] }}");
            text.Append(i + 1 < solution.Segments.Count ? ",\n" : "\n");
        }
        return text.Append("  ]\n}\n").ToString();
    }

    private sealed record Step(Vector2? To, float? Wait);

    private sealed record Route(IReadOnlyList<Step> Steps)
    {
        public static Route Load(string path)
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var steps = new List<Step>();
            foreach (var step in document.RootElement.GetProperty("steps").EnumerateArray())
            {
                if (step.TryGetProperty("to", out var to))
                {
                    steps.Add(new Step(new Vector2(to[0].GetSingle(), to[1].GetSingle()), null));
                }
                else
                {
                    steps.Add(new Step(null, step.GetProperty("wait").GetSingle()));
                }
            }
            return new Route(steps);
        }
    }
}
