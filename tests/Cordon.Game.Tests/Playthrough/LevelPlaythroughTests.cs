/*
 * Plays the shipped levels from start to finish screen and checks how they end: won by their
 * solutions, also when mirrored, and lost when the policeman stands still, tears the rope or walks
 * into a reporter. LevelRun does the playing and records finish signals, photos and one sample per
 * frame, which the tests then compare. The last two tests use those samples to hold the simulation
 * to exact repeatability, for equal seeds and for every supported lane width of the rope solver.
 */
using System.Numerics;
using _Project.Scripts.Levels;
using _Project.Scripts.Ui;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Preferences;
using Cordon.Engine.Rope;

namespace Cordon.Game.Tests.Playthrough;

public class LevelPlaythroughTests
{
    public static TheoryData<int, string> Levels() => LevelRun.LevelTable();

    /// <summary>
    /// Builds a solution from (seconds, horizontal, vertical) triples; with no arguments it has no
    /// segments, and the policeman is never steered.
    /// </summary>
    private static Solution Stick(params (float Seconds, float H, float V)[] segments) =>
        new(segments.Select(s => new SolutionSegment(s.Seconds, new Vector2(s.H, s.V))).ToList());

    [Fact]
    public void The_build_list_holds_twenty_levels_at_least_each_with_its_solution()
    {
        Assert.True(LevelRun.LevelFiles.Count >= 20, $"{LevelRun.LevelFiles.Count} levels");
        Assert.All(LevelRun.LevelFiles, file => Assert.NotEmpty(LevelRun.SolutionOf(file).Segments));
        // The checker's report is thrown away; only its result of 0 matters here.
        Assert.Equal(0, LevelChecker.CheckAll(LevelRun.ContentFolder, TextWriter.Null));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_won_by_its_solution(int index, string file)
    {
        var run = new LevelRun(new MemoryPreferences()).Load(index);

        run.Play(LevelRun.SolutionOf(file));

        Assert.True(run.WinScreenShown, $"{file}: {run.Describe()}");
        // Compares the whole list, so a second finish signal fails the test just as a loss would.
        Assert.Equal([true], run.Finishes.Select(f => f.IsWin));
        Assert.Equal(CharacterState.Win, run.PoliceMan.State);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_won_in_a_mirror_by_its_mirrored_solution(int index, string file)
    {
        // The mirrored level is alone in its run's build list, so it is loaded at build index 1
        // whatever its index in the shipped list.
        _ = index;
        var run = LevelRun.Of(LevelMirror.Mirrored(LevelRun.LevelOf(file)), file).Load(1);

        run.Play(LevelMirror.Mirrored(LevelRun.SolutionOf(file)));

        Assert.True(run.WinScreenShown, $"{file} mirrored: {run.Describe()}");
        Assert.Equal(CharacterState.Win, run.PoliceMan.State);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_lost_when_the_policeman_stands_still(int index, string file)
    {
        var run = new LevelRun(new MemoryPreferences()).Load(index);

        run.Play(Stick());

        Assert.True(run.LossScreenShown, $"{file}: {run.Describe()}");
        Assert.Equal([false], run.Finishes.Select(f => f.IsWin));
        Assert.Equal(1, run.PhotosShown);
    }

    public static TheoryData<int, string, float, float, float, bool> FirstLevelLosses() => new()
    {
        // (level, how, seconds, stick, newspaper expected). The first level's street is too small to tear its rope
        // (the border keeps the policeman within 32 units of the root; the tear needs 48), so the tear is played
        // on the spare-coil level, without its coil.
        { 5, "rope torn running off north-east at full deflection", 6f, 0.7071f, 0.7071f, false },
        { 1, "reporter reaches his spot while the policeman stands", 0f, 0f, 0f, true },
        { 1, "policeman walks into the reporter", 2.5f, 0.669f, -0.743f, true },
    };

    [Theory]
    [MemberData(nameof(FirstLevelLosses))]
    public void Each_loss_of_the_first_level_ends_on_the_loss_screen_after_the_finale(int level, string how, float seconds, float h, float v, bool newspaper)
    {
        var run = new LevelRun(new MemoryPreferences()).Load(level);
        // -1 means not seen yet, so that only the first frame of each event is kept.
        long finishFrame = -1;
        long photoFrame = -1;

        // The callback runs before each tick and so notices a signal one frame late. That holds
        // for the photo and the finish alike, and the distance between them stays right.
        run.Play(Stick((seconds, h, v)), duringPlay: r =>
        {
            if (finishFrame < 0 && r.Finishes.Count > 0)
            {
                finishFrame = r.Runtime.Time.FrameCount;
            }
            if (photoFrame < 0 && r.PhotosShown > 0)
            {
                photoFrame = r.Runtime.Time.FrameCount;
            }
        });

        Assert.True(run.LossScreenShown, $"{how}: {run.Describe()}");
        Assert.False(run.WinScreenShown);
        Assert.Equal([false], run.Finishes.Select(f => f.IsWin));
        Assert.Equal(CharacterState.Loose, run.PoliceMan.State);
        Assert.Equal(newspaper, run.NewspaperShown);
        // A loss to a reporter shows the photo and then the newspaper, with the finish about 145
        // to 155 frames after the photo (2.9 to 3.1 s at 0.02 s a frame). A torn rope ends the
        // level with neither.
        if (newspaper)
        {
            // The photo comes first, the loss after the newspaper has been up for GazetaShowTime.
            Assert.InRange(finishFrame - photoFrame, (long)(2.9f / LevelRun.FrameTime), (long)(3.1f / LevelRun.FrameTime));
            Assert.NotNull(run.Runtime.Scene.FindFirst<GazetaHandler>());
        }
        else
        {
            Assert.True(run.Rope.SceneObject.GetComponent<Cordon.Engine.Rope.RopeActor>()!.TearingEnabled, run.Describe());
            Assert.Equal(0, run.PhotosShown);
        }
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_same_solution_played_twice_gives_the_same_run_frame_by_frame()
    {
        // Build indices start at 1, so the count is also the index of the last level, whose file
        // sits at count - 1.
        int heaviest = LevelRun.LevelFiles.Count;
        var solution = LevelRun.SolutionOf(LevelRun.LevelFiles[heaviest - 1]);

        // Each run gets its own empty preferences and the same seed, so nothing carries over from
        // the first to the second.
        var first = new LevelRun(new MemoryPreferences(), seed: 11).Load(heaviest).Play(solution);
        var second = new LevelRun(new MemoryPreferences(), seed: 11).Load(heaviest).Play(solution);

        // Two empty or very short runs would be equal too; more than 200 frames make the
        // comparison mean something.
        Assert.True(first.Samples.Count > 200);
        Assert.Equal(first.Samples, second.Samples);
        Assert.Equal(first.Finishes, second.Finishes);
        Assert.Equal(first.PoliceMan.State, second.PoliceMan.State);
    }

    [Fact]
    public void The_heaviest_level_plays_to_the_same_bits_at_every_register_width_of_the_rope()
    {
        int heaviest = LevelRun.LevelFiles.Count;
        var solution = LevelRun.SolutionOf(LevelRun.LevelFiles[heaviest - 1]);
        LevelRun PlayAt(LaneWidth width)
        {
            var run = new LevelRun(new MemoryPreferences(), seed: 5).Load(heaviest);
            // The solver belongs to the loaded scene, so the width can only be set after Load and
            // before Play.
            run.Runtime.Scene.FindFirst<RopeSolver>()!.LaneWidth = width;
            return run.Play(solution);
        }
        // Raw bits are stricter than float equality, under which 0 and -0 count as the same.
        static int[] RopeBits(LevelRun run) => [.. run.Rope.SceneObject.GetComponent<RopeActor>()!.Positions.ToArray()
            .SelectMany(p => new[] { BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(p.Z) })];

        // The scalar run is the reference. It must be won, so that the other widths are compared
        // over a complete level: frame by frame through the samples, then by the final position of
        // every rope particle.
        var scalar = PlayAt(LaneWidth.Scalar);
        Assert.True(scalar.WinScreenShown, scalar.Describe());
        foreach (var width in LaneWidths.Supported)
        {
            var run = PlayAt(width);
            Assert.Equal(scalar.Samples, run.Samples);
            Assert.Equal(RopeBits(scalar), RopeBits(run));
        }
    }
}
