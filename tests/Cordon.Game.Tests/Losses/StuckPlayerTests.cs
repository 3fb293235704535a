/*
 * Checks what a player who is stuck on a level can do: restart with R, or be shown the solution
 * after three losses in a row. Each test builds a LevelRun, loads a level and plays it, then sends
 * a key press or calls the loss screen's handlers and ticks so that the request takes effect. A
 * restart is recognised by Runtime.Scene becoming another object while the build index stays the
 * same. The stored preferences show that neither a restart nor a shown win moves the player's
 * progress or money.
 */
using System.Numerics;
using _Project.Scripts.Levels;
using _Project.Scripts.System;
using Outcome = _Project.Scripts.System.LevelOutcome;
using _Project.Scripts.Ui;
using Cordon.Engine.Input;
using Cordon.Engine.Preferences;
using Cordon.Game.Tests.Playthrough;
using Template.Scripts.Levels;
using Template.Scripts.Monetization;

namespace Cordon.Game.Tests.Losses;

public class StuckPlayerTests
{
    /// <summary>
    /// Zero seconds of a centred stick: the policeman is never steered, so Play runs on until the
    /// level is lost.
    /// </summary>
    private static readonly Solution StandStill = new([new SolutionSegment(0f, Vector2.Zero)]);

    /// <summary>
    /// Down and up each get a frame of their own, so the game sees a full press and the second tick
    /// can carry out what the first one asked for.
    /// </summary>
    private static void PressKey(LevelRun run, Key key)
    {
        run.Runtime.Input.SetKey(key, true);
        run.Tick();
        run.Runtime.Input.SetKey(key, false);
        run.Tick();
    }

    public static TheoryData<int, string> Levels() => LevelRun.LevelTable();

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void R_restarts_the_level_during_play_through_the_replay(float walkSeconds)
    {
        var preferences = new MemoryPreferences();
        var run = new LevelRun(preferences).Load(1);
        // The limit ends Play half a second after the walk, about 50 frames for 0.5 s and 175 for
        // 3 s, so R comes while the level is undecided.
        run.Play(new Solution([new SolutionSegment(walkSeconds, new Vector2(1f, 0f))]), limitSeconds: walkSeconds + 0.5f);
        var before = run.Runtime.Scene;
        // He starts at x = -9, so this proves that he has moved; without it the position check
        // after the restart could pass with no restart.
        Assert.True(run.PoliceMan.Transform.Position.X > -8f, run.Describe());

        PressKey(run, Key.R);

        Assert.NotSame(before, run.Runtime.Scene);
        Assert.Equal(1, run.Runtime.ActiveSceneIndex);
        Assert.Equal(-9f, run.PoliceMan.Transform.Position.X, 3);
        Assert.Equal(1, preferences.GetInt(SceneProgression.CurrentSceneKey, 1));
    }

    [Fact]
    public void R_does_nothing_once_the_level_is_won()
    {
        var preferences = new MemoryPreferences();
        var run = new LevelRun(preferences).Load(1);
        run.Play(LevelRun.SolutionOf(LevelRun.LevelFiles[0]));
        Assert.True(run.WinScreenShown, run.Describe());
        var won = run.Runtime.Scene;

        PressKey(run, Key.R);

        Assert.Same(won, run.Runtime.Scene);
        Assert.Equal(20, preferences.GetInt(MoneySystem.PlayerMoneyPrefsId, 0));
    }

    [Fact]
    public void After_three_losses_in_a_row_the_loss_screen_offers_the_solution_which_plays_then_the_level_is_the_players_again()
    {
        var preferences = new MemoryPreferences();
        var run = new LevelRun(preferences).Load(1);
        for (int loss = 1; loss <= 3; loss++)
        {
            // The recorders hang on one scene's bus, so they must be hooked again once a retry has
            // replaced the scene.
            run.Hook();
            run.Play(StandStill);
            Assert.True(run.LossScreenShown, $"loss {loss}: {run.Describe()}");
            Assert.Equal(loss == 3, run.Handler.Fail!.Extra!.ActiveSelf);
            if (loss < 3)
            {
                run.Handler.Fail.OnCollect();
                // The retry has to take effect before the next Play, which stops at once while a
                // loss screen is still shown.
                run.Tick();
            }
        }

        run.Handler.Fail!.OnExtra();
        run.Tick();
        var demo = run.Runtime.Scene.FindFirst<SolutionDemo>()!;
        Assert.True(demo.IsPlaying);
        Assert.True(demo.Banner!.ActiveSelf);
        var helper = run.Runtime.Scene.FindFirst<LevelHelper>()!;
        var watched = run.Runtime.Scene;
        // The player's own input does nothing meanwhile: the solution steers.
        for (int i = 0; i < 3000 && helper.Outcome == Outcome.Playing; i++)
        {
            run.Runtime.Input.SetPointer(new Vector2(10f, 10f), i % 7 == 0);
            // The frame is passed in as 0.05 s, but the demo overrides it: DeltaTime must read
            // SolutionDemo.FrameTime below, and the override must be back at 0 once the player has
            // the level again.
            run.Runtime.Tick(0.05f);
        }
        Assert.Equal(Outcome.Won, helper.Outcome);
        Assert.Equal(SolutionDemo.FrameTime, run.Runtime.Time.DeltaTime);
        // The loop may have ended on a pressed frame, so the pointer is released before waiting up
        // to 400 frames (8 s) for the scene to change.
        run.Runtime.Input.SetPointer(new Vector2(10f, 10f), false);
        for (int i = 0; i < 400 && ReferenceEquals(watched, run.Runtime.Scene); i++)
        {
            run.Tick();
        }

        // The same level again, the player's, with nothing paid or stored for the shown win.
        Assert.NotSame(watched, run.Runtime.Scene);
        Assert.Equal(1, run.Runtime.ActiveSceneIndex);
        Assert.False(run.Runtime.Scene.FindFirst<SolutionDemo>()!.IsPlaying);
        Assert.Equal(0f, run.Runtime.FrameTimeOverride);
        Assert.Equal(0, preferences.GetInt(MoneySystem.PlayerMoneyPrefsId, 0));
        Assert.Equal(1, preferences.GetInt(SceneProgression.CurrentSceneKey, 1));
        Assert.False(run.Handler.Success!.IsShown);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_shown_to_a_stuck_player_is_won_by_its_solution(int index, string file)
    {
        var run = new LevelRun(new MemoryPreferences());
        // Must be set before Load, because the scene being loaded is the one that plays the demo.
        // No SolutionPlayer drives this run, so a win can only come from the demo; 4000 frames of
        // 1/60 s give it about 66 seconds.
        LossRecord.Of(run.Runtime).WatchRequested = index;
        run.Load(index);
        var helper = run.Runtime.Scene.FindFirst<LevelHelper>()!;

        for (int i = 0; i < 4000 && helper.Outcome == Outcome.Playing; i++)
        {
            run.Runtime.Tick(1f / 60f);
        }

        Assert.True(helper.Outcome == Outcome.Won, $"{file}: {helper.Outcome}; {run.Describe()}");
    }
}
