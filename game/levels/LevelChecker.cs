using Cordon.Engine.Content;

namespace _Project.Scripts.Levels;

/// <summary>
/// Checks the game's content: every file (<see cref="ContentFolder"/>), then proves each level by playing its solution
/// headless (<see cref="LevelProof"/>), also with the stick delayed, to show how much margin the solution has.
/// Prints one line per file ("ok", "warning" or "BROKEN" with its problems, one per line, each naming file, field
/// and reason), one line per level proof, and a summary. Backs the command line's level check.
/// </summary>
public static class LevelChecker
{
    /// <summary>The delays, seconds, every proof is also played with.</summary>
    public static readonly IReadOnlyList<float> Delays = [0.1f, 0.2f, 0.4f];

    /// <summary>Step and end, seconds, of the search for the largest delay that still wins.</summary>
    public const float DelayStep = 0.1f;

    public const float DelayLimit = 2f;

    /// <summary>The proof of one level: its outcome, the outcomes with <see cref="Delays"/>, and the largest delay still winning.</summary>
    public sealed record Proof(string Level, LevelProof.Outcome Outcome, IReadOnlyList<(float Delay, LevelProof.Outcome Outcome)> Delayed, float? LargestWinningDelay)
    {
        /// <summary>What the undelayed play left on the ground, when asked for.</summary>
        public ProofTrail? Trail { get; init; }
    }

    /// <summary>
    /// Checks the content in <paramref name="contentFolder"/> (only <paramref name="levelFile"/> for its levels when
    /// given) and writes the report to <paramref name="output"/>. <paramref name="proved"/> hears each level's proof
    /// (null for a level without a solution), with its <see cref="Proof.Trail"/> when <paramref name="withTrails"/>.
    /// Returns 0 when every file is sound and every solution wins, 1 otherwise.
    /// </summary>
    public static int CheckAll(string contentFolder, TextWriter output, string? levelFile = null, Action<ContentFolder.ContentLevel, Proof?>? proved = null, bool withTrails = false)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        ArgumentNullException.ThrowIfNull(output);
        var content = ContentFolder.Read(contentFolder, levelFile);
        WriteFiles(content, output);
        int refused = content.Files.Count(f => f.IsRefused);

        int losing = 0;
        int unproven = 0;
        // Levels are proved only when every file is sound: a play needs the settings, the tuning and every template.
        if (refused == 0)
        {
            output.WriteLine($"proofs (each solution played at {ContentField.Format(LevelProof.FrameTime)} s a frame; stick delayed {string.Join(", ", Delays.Select(d => ContentField.Format(d)))} s):");
            var proofs = new Proof?[content.Levels.Count];
            Parallel.For(0, content.Levels.Count, i =>
            {
                var level = content.Levels[i];
                proofs[i] = level.Solution is null ? null : Prove(content, i, level.Solution, withTrails);
            });
            for (int i = 0; i < proofs.Length; i++)
            {
                var level = content.Levels[i];
                var proof = proofs[i];
                proved?.Invoke(level, proof);
                if (proof is null)
                {
                    unproven++;
                    output.WriteLine($"  {level.Entry}: unproven (no solution {level.SolutionName})");
                    continue;
                }
                if (!proof.Outcome.Won)
                {
                    losing++;
                }
                output.WriteLine($"  {level.Entry}: {Describe(proof)}");
            }
        }

        var summary = new List<string>();
        summary.Add(refused == 0 ? $"all {content.Files.Count} files sound" : $"{refused} of {content.Files.Count} files refused");
        if (refused == 0)
        {
            int proven = content.Levels.Count - unproven - losing;
            summary.Add($"{proven} of {content.Levels.Count} levels proven");
            if (losing > 0)
            {
                summary.Add($"{losing} solution{(losing == 1 ? "" : "s")} losing");
            }
            if (unproven > 0)
            {
                summary.Add($"{unproven} without a solution");
            }
        }
        output.WriteLine(string.Join("; ", summary));
        return refused == 0 && losing == 0 ? 0 : 1;
    }

    /// <summary>Proves level <paramref name="index"/> of <paramref name="content"/> by <paramref name="solution"/>.</summary>
    public static Proof Prove(ContentFolder content, int index, Solution solution, bool withTrail = false)
    {
        ArgumentNullException.ThrowIfNull(content);
        var trail = withTrail ? new ProofTrail() : null;
        var outcome = LevelProof.Play(content, index, solution, observe: trail is null ? null : trail.AfterTick);
        var delayed = new Dictionary<int, LevelProof.Outcome>();
        LevelProof.Outcome At(int steps)
        {
            if (!delayed.TryGetValue(steps, out var result))
            {
                result = LevelProof.Play(content, index, solution, steps * DelayStep);
                delayed[steps] = result;
            }
            return result;
        }
        float? largest = null;
        if (outcome.Won)
        {
            largest = 0f;
            int last = (int)MathF.Round(DelayLimit / DelayStep);
            for (int steps = 1; steps <= last && At(steps).Won; steps++)
            {
                largest = steps * DelayStep;
            }
        }
        var fixedDelays = Delays.Select(d => (d, At((int)MathF.Round(d / DelayStep)))).ToList();
        return new Proof(content.Levels[index].Entry, outcome, fixedDelays, largest) { Trail = trail };
    }

    /// <summary>"won in 190 frames; delayed 0.1 s: won, …; wins with the stick delayed up to 0.35 s".</summary>
    public static string Describe(Proof proof)
    {
        ArgumentNullException.ThrowIfNull(proof);
        string delays = string.Join(", ", proof.Delayed.Select(d => $"{ContentField.Format(d.Delay)} s: {Short(d.Outcome)}"));
        string margin = proof.LargestWinningDelay switch
        {
            null => "no margin",
            0f => "no delay still wins",
            >= DelayLimit => $"wins with the stick delayed up to {ContentField.Format(DelayLimit)} s and more",
            { } d => $"wins with the stick delayed up to {ContentField.Format(d)} s",
        };
        return $"{proof.Outcome}; delayed {delays}; {margin}";
    }

    private static string Short(LevelProof.Outcome outcome) =>
        outcome.Won ? "won" : outcome.Cause == LevelProof.Undecided ? "undecided" : $"lost ({outcome.Cause})";

    private static void WriteFiles(ContentFolder content, TextWriter output)
    {
        int levelCount = content.Levels.Count;
        foreach (var file in content.Files)
        {
            int errors = file.Problems.Count(p => !p.IsWarning);
            string note = file.Name == BuildListFile.FileName && errors == 0 ? $" ({levelCount} level{(levelCount == 1 ? "" : "s")})" : "";
            string head = errors > 0
                ? $"BROKEN  {file.Name} ({errors} problem{(errors == 1 ? "" : "s")})"
                : file.Problems.Count > 0 ? $"warning {file.Name}{note}" : $"ok      {file.Name}{note}";
            output.WriteLine(head);
            foreach (var problem in file.Problems)
            {
                output.WriteLine((problem.IsWarning ? "  warning: " : "  ") + problem.Message);
            }
        }
    }

}
