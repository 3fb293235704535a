/*
 * Covers the level list together with the replay rules of SceneProgression: which levels can be
 * opened, where a win or a loss leads, and how replayed or specially chosen levels leave the
 * stored progress alone. StartScreenOf seeds the preferences and loads a level, Click acts through
 * the pointer, and some tests call PlayLevel or LoadNextScene directly to skip the screens. A
 * scene load replaces the components, so they are looked up again after it, and Hook is called on
 * the loaded level before its solution is played.
 */
using System.Numerics;
using Cordon.Engine.Preferences;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using Cordon.Game.Tests.Playthrough;
using Template.Scripts.Levels;
using Template.Scripts.Ui;

namespace Cordon.Game.Tests.Flow;

/// <summary>The level list of the start screen, driven by the pointer as a player would.</summary>
public sealed class LevelListTests
{
    /// <summary>
    /// The progress must be stored before Load so that the scene starts from it. currentScene is
    /// the level reached and buildIndex the scene opened, so a caller could set them apart.
    /// </summary>
    private static LevelRun StartScreenOf(int currentScene, int buildIndex)
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt(SceneProgression.CurrentSceneKey, currentScene);
        var run = new LevelRun(preferences).Load(buildIndex);
        run.Tick();
        run.Tick();
        return run;
    }

    /// <summary>
    /// StartScreenOf seeds only the scene key. A test that checks the level number has to seed this
    /// second key itself.
    /// </summary>
    private static void SetTotalFinished(LevelRun run, int value) => run.Runtime.Preferences.SetInt(SceneProgression.TotalFinishedScenesKey, value);

    /// <summary>
    /// Press and release go into separate ticks so that the input sees both changes. The last tick
    /// gives whatever the click asked for, such as a scene load, one more frame before the caller
    /// asserts.
    /// </summary>
    private static void Click(LevelRun run, Vector2 at)
    {
        run.Runtime.Input.SetPointer(at, true);
        run.Tick();
        run.Runtime.Input.SetPointer(at, false);
        run.Tick();
        run.Tick();
    }

    private static Vector2 Centre(Component control) => control.SceneObject.GetComponent<RectTransform>()!.ScreenPosition;

    /// <summary>
    /// Inactive objects are included so that the list is found while closed, and Single fails if
    /// the scene holds none or more than one.
    /// </summary>
    private static LevelList ListOf(LevelRun run) => run.Runtime.Scene.FindAll<LevelList>(includeInactive: true).Single();

    [Fact]
    public void Won_levels_can_be_replayed_the_next_is_marked_and_later_ones_are_locked()
    {
        var run = StartScreenOf(currentScene: 4, buildIndex: 4);
        var list = ListOf(run);

        Click(run, Centre(run.Runtime.Scene.FindObject("LevelsButton")!.GetComponent<Button>()!));

        Assert.True(list.IsOpen);
        Assert.Equal(LevelRun.LevelFiles.Count, list.Keys.Count);
        // Progress at level 4 means levels 1 to 3 are won, 4 is next and 5 is locked.
        Assert.Equal([LevelList.Entry.Won, LevelList.Entry.Won, LevelList.Entry.Won, LevelList.Entry.Next, LevelList.Entry.Locked],
            Enumerable.Range(1, 5).Select(list.EntryOf));
        // Keys counts from 0 while EntryOf takes level numbers from 1: Keys[0] is level 1, Keys[3]
        // is level 4 and Keys[4] is the locked level 5.
        Assert.Equal(LevelList.WonText, list.Keys[0].Mark.Value);
        Assert.Equal(LevelList.NextText, list.Keys[3].Mark.Value);
        Assert.False(list.Keys[4].Button.Interactable);
        // The progress bar says what its fill counts: the levels of the game won.
        var caption = run.Runtime.Scene.FindAll<LevelProgressSource>(includeInactive: true).Single().Caption!;
        Assert.Equal($"LEVELS WON: 3 OF {LevelRun.LevelFiles.Count}", caption.Value);
        // Opening the list did not start the level behind it.
        Assert.False(run.Runtime.Scene.FindAll<StartMenu>(includeInactive: true).Single().IsStarting);

        // A locked level stays locked; a won one is played again without moving the stored progress back.
        Click(run, Centre(list.Keys[6].Button));
        // Keys[6] is level 7, beyond the progress of 4, so the click must leave scene 4 active.
        Assert.Equal(4, run.Runtime.ActiveSceneIndex);
        Click(run, Centre(list.Keys[1].Button));
        // Keys[1] is level 2, which is also build index 2 because the boot scene holds index 0.
        Assert.Equal(2, run.Runtime.ActiveSceneIndex);
        Assert.Equal(4, run.Runtime.Preferences.GetInt(SceneProgression.CurrentSceneKey, 0));
    }

    [Fact]
    public void Winning_a_replayed_level_leads_on_to_the_level_reached_not_back()
    {
        var run = StartScreenOf(currentScene: 4, buildIndex: 4);
        // Seeded with the level reached, so a replay win that was wrongly counted would show up as
        // 5 at the end.
        SetTotalFinished(run, 4);
        Assert.True(run.Runtime.Scene.FindFirst<SceneProgression>()!.PlayLevel(2));
        run.Tick();
        // PlayLevel takes effect in the tick above, so the run is hooked only once level 2 is the
        // active scene.
        run.Hook();

        run.Play(LevelRun.SolutionOf(LevelRun.LevelFiles[1]));
        Assert.True(run.WinScreenShown, run.Describe());
        run.Runtime.Scene.FindFirst<SceneProgression>()!.LoadNextScene(true);
        run.Tick();

        // The scene after level 2 would be 3. A replay leads to the stored level 4 instead.
        Assert.Equal(4, run.Runtime.ActiveSceneIndex);
        Assert.Equal(4, run.Runtime.Preferences.GetInt(SceneProgression.CurrentSceneKey, 0));
        // The replay's win counted nothing: the level reached still shows its own number.
        Assert.Equal(4, run.Runtime.Preferences.GetInt(SceneProgression.TotalFinishedScenesKey, 0));
    }

    [Fact]
    public void A_replayed_level_shows_its_own_number_and_a_loss_tries_it_again()
    {
        var run = StartScreenOf(currentScene: 6, buildIndex: 6);
        var progression = run.Runtime.Scene.FindFirst<SceneProgression>()!;
        Assert.True(progression.PlayLevel(3));
        run.Tick();
        run.Tick();
        // The load has replaced the scene, and the progression found before it belonged to the old
        // one.
        progression = run.Runtime.Scene.FindFirst<SceneProgression>()!;

        Assert.True(progression.IsReplay);
        Assert.Equal(3, progression.LevelNumber);
        Assert.Contains(run.Runtime.Scene.FindAll<LevelText>(includeInactive: true), t => t.SceneObject.GetComponent<Text>()!.Value == "LEVEL 3");
        progression.ReloadScene();
        run.Tick();
        // Reloading after a loss stays on the replayed level 3 and does not jump to the stored
        // level 6.
        Assert.Equal(3, run.Runtime.ActiveSceneIndex);
        Assert.Equal(6, run.Runtime.Preferences.GetInt(SceneProgression.CurrentSceneKey, 0));
    }

    [Fact]
    public void A_level_chosen_for_the_run_shows_its_number_and_its_win_leaves_the_progress_where_it_was()
    {
        // A fresh player (progress at level 1) starts the program at level 5.
        var preferences = new MemoryPreferences();
        var run = new LevelRun(preferences);
        // The choice is made before Load, so that level 5 starts as a level picked for this run.
        // Nothing is written to the preferences here.
        SceneProgression.ChooseForRun(run.Runtime, 5);
        run.Load(5);
        run.Tick();
        run.Tick();
        var progression = run.Runtime.Scene.FindFirst<SceneProgression>()!;
        Assert.Equal(5, progression.LevelNumber);
        Assert.Contains(run.Runtime.Scene.FindAll<LevelText>(includeInactive: true), t => t.SceneObject.GetComponent<Text>()!.Value == "LEVEL 5");
        run.Hook();

        // LevelFiles counts from 0, so index 4 is the file of level 5.
        run.Play(LevelRun.SolutionOf(LevelRun.LevelFiles[4]));
        Assert.True(run.WinScreenShown, run.Describe());
        run.Runtime.Scene.FindFirst<SceneProgression>()!.LoadNextScene(true);
        run.Tick();

        // Levels 2 to 5 were never won by the player: nothing is unlocked, and play goes on at the level reached.
        Assert.Equal(1, run.Runtime.ActiveSceneIndex);
        // The fallback is 1 as well, so this holds whether the key was never written or still says
        // 1.
        Assert.Equal(1, preferences.GetInt(SceneProgression.CurrentSceneKey, 1));
        Assert.Equal(1, preferences.GetInt(SceneProgression.TotalFinishedScenesKey, 1));
    }

    [Fact]
    public void Closing_the_list_does_not_start_the_level_and_a_later_tap_does()
    {
        var run = StartScreenOf(currentScene: 3, buildIndex: 3);
        var list = ListOf(run);
        var menu = run.Runtime.Scene.FindAll<StartMenu>(includeInactive: true).Single();

        Click(run, Centre(run.Runtime.Scene.FindObject("LevelsButton")!.GetComponent<Button>()!));
        Click(run, Centre(list.View!.FindDescendant("Close")!.GetComponent<Button>()!));

        Assert.False(list.IsOpen);
        // The click on Close must not pass through to the start menu, which takes a tap on the
        // screen as the signal to begin.
        Assert.False(menu.IsStarting);
        Click(run, new Vector2(270f, 600f));
        Assert.True(menu.IsStarting);
    }
}
