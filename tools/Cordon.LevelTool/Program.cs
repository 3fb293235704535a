using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using _Project.Scripts;
using _Project.Scripts.Character;
using _Project.Scripts.Levels;
using Cordon.Engine.Core;
using Cordon.Engine.Preferences;

namespace Cordon.LevelTool;

/// <summary>
/// A level author's workbench, headless: turns a route (ground points to walk to, and pauses) into a solution file
/// by walking it in the real game, steering the stick towards each point in turn from where the policeman really is,
/// and then proves the solution as the checker does, with the stick also delayed. Usage:
/// <c>cordon-level-tool CONTENT N ROUTE [--out SOLUTION]</c>, where N is the level's place in the build list (1 is
/// the first level) and ROUTE a JSON file <c>{ "steps": [ { "to": [x, z] }, { "wait": 1.5 } ] }</c>.
/// </summary>
internal static class Program
{
    private const float FrameTime = LevelProof.FrameTime;

    private static int Main(string[] args)
    {
        if (args.Length < 3 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out int number) || number < 1)
        {
            Console.Error.WriteLine("usage: cordon-level-tool CONTENT N ROUTE [--out SOLUTION]   (N: the level's place in the build list, from 1)");
            return 2;
        }
        var content = ContentFolder.Read(args[0]);
        if (number > content.Levels.Count || content.Levels[number - 1].Level is not { } level)
        {
            Console.Error.WriteLine($"cordon-level-tool: the build list of '{args[0]}' has no sound level {number}");
            return 2;
        }
        var solution = Record(content, number, Route.Load(args[2]));
        string? output = Option(args, "--out");
        if (output is not null)
        {
            File.WriteAllText(output, Format(solution));
        }
        Console.WriteLine($"{level.Name}: recorded {solution.Segments.Count} segments, {solution.Duration:0.00} s");
        var outcome = LevelProof.Play(content, number - 1, solution);
        Console.WriteLine($"  {outcome}");
        // The margin: the longest delay of the stick that still wins, in steps of a tenth of a second up to 3 s.
        float margin = 0f;
        for (float delay = 0.1f; outcome.Won && delay <= 3.001f; delay += 0.1f)
        {
            if (!LevelProof.Play(content, number - 1, solution, delay).Won)
            {
                break;
            }
            margin = delay;
        }
        Console.WriteLine(outcome.Won ? $"  still won with the stick {margin:0.0} s late" : "  not won");
        return outcome.Won ? 0 : 1;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static GameRuntime Start(ContentFolder content, int number)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Preferences = new MemoryPreferences(), Seed = LevelProof.Seed });
        GameContent.Install(runtime, content);
        runtime.LoadScene(number);
        runtime.Tick(FrameTime);
        return runtime;
    }

    // Walks the route in the game, steering the stick towards each point in turn, and keeps the stick it held as a
    // solution: a new segment whenever the stick's direction moves by more than a few degrees.
    private static Solution Record(ContentFolder content, int number, Route route)
    {
        var runtime = Start(content, number);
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
            if (Decided(runtime))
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

    private static bool Decided(GameRuntime runtime) =>
        runtime.Scene.FindFirst<_Project.Scripts.System.LevelHelper>() is { Outcome: not _Project.Scripts.System.LevelOutcome.Playing };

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
