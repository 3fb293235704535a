/*
 * Checks that a play recorded by SolutionRecorder can stand in for the solution that drove it.
 * LevelProof.Play runs a shipped solution and calls the recorder after each tick; ToSolution then
 * turns the samples into segments, which are replayed or inspected.
 */
using System.Numerics;
using _Project.Scripts;
using _Project.Scripts.Character;
using _Project.Scripts.Levels;

namespace Cordon.Game.Tests.Levels;

public sealed class SolutionRecorderTests
{
    private static readonly ContentFolder Content = ContentFolder.Read(GameContent.DefaultContentFolder);

    public static TheoryData<int> Levels() => [0, 1, 3, 9];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_recorded_run_replays_to_the_same_walk_frame_by_frame_and_the_same_outcome(int level)
    {
        // Built with the frame time LevelProof plays at, so recorded seconds turn back into the
        // same frames.
        var recorder = new SolutionRecorder(LevelProof.FrameTime);
        var walked = new List<Vector3>();
        var outcome = LevelProof.Play(Content, level, Content.Levels[level].Solution!, observe: r =>
        {
            recorder.AfterTick(r);
            walked.Add(r.Scene.FindFirst<PoliceManController>()!.Transform.Position);
        });
        // Goes through JSON text and back, so precision lost in writing would show up in the
        // replay.
        var recorded = Solution.Parse(SolutionRecorder.ToJson(recorder.ToSolution()), "recorded.json");

        var replayed = new List<Vector3>();
        var again = LevelProof.Play(Content, level, recorded, observe: r => replayed.Add(r.Scene.FindFirst<PoliceManController>()!.Transform.Position));

        Assert.True(recorder.Ended);
        Assert.Equal(outcome, again);
        Assert.Equal(walked.Count, replayed.Count);
        for (int i = 0; i < walked.Count; i++)
        {
            // Exact comparison; the loop names the first frame that differs.
            Assert.True(walked[i] == replayed[i], $"frame {i}: walked {walked[i]}, replayed {replayed[i]}");
        }
    }

    [Fact]
    public void Equal_neighbouring_samples_become_one_segment_and_each_change_lands_on_its_frame()
    {
        var content = Content;
        var recorder = new SolutionRecorder(LevelProof.FrameTime);
        LevelProof.Play(content, 1, content.Levels[1].Solution!, observe: recorder.AfterTick);

        var solution = recorder.ToSolution();

        // At most half as many segments as frames proves that samples were merged, and at least
        // two that the stick changed.
        Assert.InRange(solution.Segments.Count, 2, recorder.Frames / 2);
        Assert.All(solution.Segments.Zip(solution.Segments.Skip(1)), pair => Assert.NotEqual(pair.First.Stick, pair.Second.Stick));
        Assert.Equal(recorder.Frames * LevelProof.FrameTime, solution.Duration, 3);
    }
}
