/*
 * Plays solutions through the real game content and checks what LevelChecker and LevelProof say
 * about them. Two tests read the checker's report, one with the shipped solutions and one after
 * spoiling them in the temporary copy. The third calls LevelProof.Play directly and compares the
 * policeman's positions frame by frame.
 */
using _Project.Scripts.Levels;

namespace Cordon.Game.Tests.Levels;

/// <summary>The checker's proofs, on a copy of the shipped content cut down to its first two levels.</summary>
public sealed class LevelProofTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cordon-proofs-").FullName;

    public LevelProofTests()
    {
        // Needs an empty folder, since File.Copy throws on an existing target. The build list is
        // rewritten afterwards, so only these two levels are proven.
        ContentCopy.To(_folder, "levels/01-first-rope.json", "levels/02-two-reporters.json");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string SolutionPath(string level) => Path.Combine(_folder, "levels", "solutions", level);

    [Fact]
    public void Shipped_solutions_are_proven_won_with_their_margins()
    {
        var output = new StringWriter();

        int code = LevelChecker.CheckAll(_folder, output);

        string text = output.ToString();
        Assert.Equal(0, code);
        // Delays of 0.1 s and 0.2 s must still win; at 0.4 s any result is allowed, so only its
        // wording is checked.
        Assert.Matches(@"  levels/01-first-rope\.json: won in \d+ frames; delayed 0\.1 s: won, 0\.2 s: won, 0\.4 s: (won|lost \([a-z-]+\)|undecided); (wins with the stick delayed up to [\d.]+ s|no delay still wins)", text);
        Assert.Contains("2 of 2 levels proven", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_losing_solution_is_reported_with_its_level_frame_and_cause_and_a_missing_one_as_unproven()
    {
        // Standing still lets the reporter reach his spot: the photo loses the level.
        File.WriteAllText(SolutionPath("01-first-rope.json"), """{ "segments": [ { "seconds": 1, "stick": [0, 0] } ] }""");
        File.Delete(SolutionPath("02-two-reporters.json"));
        var output = new StringWriter();

        int code = LevelChecker.CheckAll(_folder, output);

        string text = output.ToString();
        // The losing solution causes the 1; a missing one by itself leaves the exit code at 0.
        Assert.Equal(1, code);
        Assert.Matches(@"  levels/01-first-rope\.json: lost at frame \d+ \(photo\); delayed 0\.1 s: lost \(photo\), 0\.2 s: lost \(photo\), 0\.4 s: lost \(photo\); no margin", text);
        Assert.Contains("  levels/02-two-reporters.json: unproven (no solution levels/solutions/02-two-reporters.json)", text, StringComparison.Ordinal);
        Assert.Contains("0 of 2 levels proven; 1 solution losing; 1 without a solution", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_proof_is_repeatable_and_a_delay_holds_the_stick_at_rest_first()
    {
        var content = ContentFolder.Read(_folder);
        var solution = content.Levels[0].Solution!;
        // Collects one position per observer call, so the index in the list serves as the frame.
        List<System.Numerics.Vector3> Walk(float delay, out LevelProof.Outcome outcome)
        {
            var positions = new List<System.Numerics.Vector3>();
            outcome = LevelProof.Play(content, 0, solution, delay, r => positions.Add(r.Scene.FindFirst<_Project.Scripts.Character.PoliceManController>()!.Transform.Position));
            return positions;
        }

        var first = Walk(0f, out var won);
        var again = Walk(0f, out var wonAgain);
        var late = Walk(0.4f, out _);

        Assert.True(won.Won);
        Assert.Equal(won, wonAgain);
        // Compared without tolerance: the same input must give identical positions.
        Assert.Equal(first, again);
        // Up to the level's start (the start tap) both plays are the same; from there the undelayed walk moves at
        // once while the delayed one stands for 20 frames.
        int start = Enumerable.Range(0, first.Count).First(i => first[i] != late[i]);
        // At least 1, because the frame before the split is read next as the place where the
        // delayed walk stands.
        Assert.InRange(start, 1, (int)won.Frames);
        // Checks 18 of the 20 waiting frames, which leaves two frames of slack at the end.
        Assert.All(late.Skip(start).Take(18), p => Assert.Equal(late[start - 1], p));
    }
}
