/*
 * Loses a level in each of three ways and checks that the trace, LevelHelper's outcome, the loss
 * screen and the newspaper agree on the cause. PlayTraced drives a LevelRun with a PlayTrace
 * attached and returns the trace as parsed JSON lines: one per frame, then one with the outcome.
 * The last test uses the same path for a won level and checks the frame lines themselves.
 */
using System.Numerics;
using System.Text.Json;
using _Project.Scripts.Levels;
using _Project.Scripts.System;
using _Project.Scripts.Ui;
using Cordon.Engine.Preferences;
using Cordon.Engine.UI;
using Cordon.Game.Tests.Playthrough;

namespace Cordon.Game.Tests.Losses;

public class LossCauseTests
{
    /// <summary>
    /// Levels count from 1 here, so level 1 is the first entry of LevelRun.LevelFiles. Zero seconds
    /// with a centred stick means the policeman is never steered. The other sticks have a length of
    /// about 1, for example 0.7071 on both axes for a full diagonal.
    /// </summary>
    public static TheoryData<int, float, float, float, string, string, string?> Losses() => new()
    {
        // (level, seconds, stick, trace cause, loss screen line, newspaper headline or null without a newspaper)
        { 1, 0f, 0f, 0f, "photo", LossExplanation.PhotoLine, LossExplanation.PhotoHeadline },
        { 1, 2.5f, 0.669f, -0.743f, "ran-into-reporter", LossExplanation.CollisionLine, LossExplanation.CollisionHeadline },
        // The first level's street is too small to tear the rope; the spare-coil level without its coil tears it.
        { 5, 6f, 0.7071f, 0.7071f, "rope-torn", LossExplanation.TornLine, null },
    };

    internal static List<JsonElement> PlayTraced(LevelRun run, Solution solution, float limitSeconds = 40f)
    {
        var text = new StringWriter();
        var trace = new PlayTrace(text);
        run.Play(solution, limitSeconds, duringPlay: r => trace.AfterFrame(r.Runtime));
        // Hands over the state Play stopped in, after the calls made during play. Finish has to
        // come after it and before the text is read.
        trace.AfterFrame(run.Runtime);
        trace.Finish();
        // Every line is a JSON document of its own. Clone detaches the element from its document,
        // so it stays valid in the returned list.
        return text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Theory]
    [MemberData(nameof(Losses))]
    public void Each_loss_cause_has_its_own_trace_cause_loss_line_and_headline(int level, float seconds, float h, float v, string cause, string line, string? headline)
    {
        var run = new LevelRun(new MemoryPreferences()).Load(level);

        var lines = PlayTraced(run, new Solution([new SolutionSegment(seconds, new Vector2(h, v))]));

        Assert.True(run.LossScreenShown, run.Describe());
        var last = lines[^1];
        Assert.Equal("lost", last.GetProperty("outcome").GetString());
        Assert.Equal(cause, last.GetProperty("cause").GetString());
        var helper = run.Runtime.Scene.FindFirst<LevelHelper>()!;
        // The trace and the game's own outcome must use the same name.
        Assert.Equal(cause, helper.Outcome.Name());
        // The trace stops at the frame of the decision, which is its outcome line's frame.
        Assert.Equal(last.GetProperty("frame").GetInt64(), lines[^2].GetProperty("frame").GetInt64());
        Assert.Equal(line, run.Handler.Fail!.LineText!.Value);
        var page = run.Runtime.Scene.FindFirst<GazetaHandler>();
        if (headline is null)
        {
            // A loss without a headline must not bring up the newspaper at all.
            Assert.Null(page);
        }
        else
        {
            Assert.NotNull(page);
            var texts = new List<Text>();
            page.SceneObject.GetComponentsInChildren(texts);
            // Searches all texts below the page, so the headline may sit anywhere in its layout.
            Assert.Contains(headline, texts.Select(t => t.Value));
        }
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_won_level_traces_every_frame_up_to_its_win_and_ends_on_won()
    {
        var run = new LevelRun(new MemoryPreferences()).Load(1);

        var lines = PlayTraced(run, LevelRun.SolutionOf(LevelRun.LevelFiles[0]));

        Assert.True(run.WinScreenShown, run.Describe());
        var last = lines[^1];
        Assert.Equal("won", last.GetProperty("outcome").GetString());
        Assert.Equal("won", last.GetProperty("cause").GetString());
        // Drops the outcome line, leaving only the frame lines.
        var frames = lines.Take(lines.Count - 1).ToList();
        // Frame numbers must run 1, 2, 3 and so on, so a skipped or repeated frame fails.
        Assert.Equal(Enumerable.Range(1, frames.Count).Select(i => (long)i), frames.Select(f => f.GetProperty("frame").GetInt64()));
        var first = frames[0];
        Assert.Equal(3, first.GetProperty("policeman").GetProperty("position").GetArrayLength());
        Assert.True(first.GetProperty("rope").GetProperty("length").GetSingle() > 0f);
        Assert.NotNull(first.GetProperty("reporters")[0].GetProperty("state").GetString());
        Assert.Single(first.GetProperty("reporters").EnumerateArray());
        // He walked east across the reporter's way into the finish.
        float startX = first.GetProperty("policeman").GetProperty("position")[0].GetSingle();
        float eastmost = frames.Max(f => f.GetProperty("policeman").GetProperty("position")[0].GetSingle());
        // East is positive x; he must get more than 15 units beyond his first traced position.
        Assert.True(eastmost - startX > 15f, $"walked from x {startX} to x {eastmost} at most");
    }
}
