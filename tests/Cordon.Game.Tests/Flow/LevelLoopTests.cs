/*
 * Plays the game's whole loop through FlowRun, from boot through a win, the next level, a loss and
 * a replay, with input from both pointer and keyboard. After each step it compares the service
 * events, the values stored on disk and the texts on screen. NewEvents yields what has arrived
 * since its previous call, so the order of the asserts is part of the test, and a step added in
 * between changes what the next one sees. A second test follows the privacy button to the page it
 * opens.
 */
using _Project.Scripts;
using _Project.Scripts.General;
using Cordon.Engine.Input;
using Cordon.Engine.UI;
using Template.Scripts.Levels;
using Template.Scripts.Monetization;
using Template.Scripts.Settings;
using Template.Scripts.Ui;

namespace Cordon.Game.Tests.Flow;

public class LevelLoopTests
{
    /// <summary>
    /// Building a plain dictionary lets Assert.Equal compare the whole store, so an unexpected key
    /// fails as surely as a missing one.
    /// </summary>
    private static Dictionary<string, int> Stored(FlowRun run) => run.StoredOnDisk().ToDictionary(p => p.Key, p => p.Value);

    // The start screen's hint squashes before the level starts.
    private static void WaitForStart(FlowRun run) =>
        run.TickUntil(() => run.Scene.FindFirst<Example>()!.Canvas!.SceneObject.ActiveSelf, 60);

    private static string TextOf(FlowRun run, string name) => run.Scene.FindObject(name)!.GetComponent<Text>()!.Value;

    [Fact]
    public void Boot_start_win_next_loss_replay_through_the_real_templates()
    {
        using var run = new FlowRun();

        // Boot: the SDKs start and the first level loads; nothing is stored yet.
        run.Runtime.LoadScene(0);
        // The boot scene moves on to level 1 by itself, so the test waits for the scene index and
        // sends no input.
        run.TickUntil(() => run.Runtime.ActiveSceneIndex == 1, 10);
        run.Tick();
        Assert.Equal(["app-events initialize", "attribution start Production token 12", "progression-analytics progression Start 0001"], run.NewEvents());
        Assert.Empty(Stored(run));
        Assert.Equal("LEVEL 1", TextOf(run, "LevelText"));
        Assert.True(run.Scene.FindFirst<StartMenu>()!.View!.ActiveSelf);

        // Level start: a tap anywhere.
        run.Tap(new System.Numerics.Vector2(270f, 480f));
        WaitForStart(run);
        Assert.Equal(["haptics light_impact"], run.NewEvents());
        Assert.Equal(Example.PlayingText, run.Scene.FindFirst<Example>()!.Text!.Value);
        Assert.True(run.Scene.FindFirst<MoneyView>()!.Root!.ActiveSelf);

        // Win: the panel's button; two seconds later the win screen and the reward, stored at once.
        run.TapOn("WinButton");
        var handler = run.Scene.FindFirst<FinishLevelHandler>()!;
        run.TickUntil(() => handler.Success!.IsShown, 200);
        // Winning reports nothing yet: the Complete event comes only when the player goes on to
        // the next level.
        Assert.Empty(run.NewEvents());
        // The reward is the only value on disk at this point. The two progress keys are written by
        // the Next step below.
        Assert.Equal(new Dictionary<string, int> { [MoneySystem.PlayerMoneyPrefsId] = 20 }, Stored(run));
        Assert.Equal(("$20", "Level 1"), (handler.Success!.EarnText!.Value, handler.Success.LevelText!.Value));
        Assert.False(run.Scene.FindFirst<MoneyView>()!.Root!.ActiveSelf);

        // Next, from the keyboard: the only button on screen.
        run.Press(Key.Enter);
        run.Tick();
        Assert.Equal(2, run.Runtime.ActiveSceneIndex);
        // The order is fixed: the button's haptics, then the end of level 1, then the start of
        // level 2.
        Assert.Equal(["haptics light_impact", "progression-analytics progression Complete 0001", "progression-analytics progression Start 0002"], run.NewEvents());
        Assert.Equal(new Dictionary<string, int>
        {
            [SceneProgression.CurrentSceneKey] = 2,
            [MoneySystem.PlayerMoneyPrefsId] = 20,
            [SceneProgression.TotalFinishedScenesKey] = 2,
        }, Stored(run));
        Assert.Equal("LEVEL 2", TextOf(run, "LevelText"));

        // Start from the keyboard, switch haptics off in the settings panel, close it with a tap on the scene.
        run.Press(Key.Enter);
        WaitForStart(run);
        Assert.Equal(["haptics light_impact"], run.NewEvents());
        // The 20 earned in level 1 is shown in the new scene, so the money survives the load.
        Assert.Equal("20", run.Scene.FindFirst<MoneyText>()!.SceneObject.GetComponent<Text>()!.Value);
        run.TapOn("OpenButton");
        run.TapOn("HapticOff");
        var settings = run.Scene.FindFirst<SettingsHandler>()!;
        Assert.True(settings.IsOpen);
        run.Tap(new System.Numerics.Vector2(270f, 620f));
        Assert.False(settings.IsOpen);
        // A stored 1 means haptics are off, which is why the replay below expects no haptics
        // event.
        Assert.Equal(1, Stored(run)[SettingsHandler.HapticId]);

        // Loss, from the keyboard: reported in the next frame with the stored build index.
        run.Press(GameContent.LoseKey);
        // Level 2 has its own handler, so the one found in level 1 cannot be used here.
        handler = run.Scene.FindFirst<FinishLevelHandler>()!;
        Assert.True(handler.Fail!.IsShown);
        Assert.Equal(["progression-analytics progression Fail 0002"], run.NewEvents());

        // Replay: the loss screen's button; no haptics now.
        run.TapOn("ReplayButton");
        run.Tick();
        Assert.Equal(2, run.Runtime.ActiveSceneIndex);
        // Leaving a lost level by replay reports Undefined for it rather than Complete, and the
        // same level then starts again under its old number.
        Assert.Equal(["progression-analytics progression Undefined 0002", "progression-analytics progression Start 0002"], run.NewEvents());
        // A loss and a replay change neither the money nor the progress: beside the haptics
        // setting, the store is the same as after the win.
        Assert.Equal(new Dictionary<string, int>
        {
            [SceneProgression.CurrentSceneKey] = 2,
            [SettingsHandler.HapticId] = 1,
            [MoneySystem.PlayerMoneyPrefsId] = 20,
            [SceneProgression.TotalFinishedScenesKey] = 2,
        }, Stored(run));
        Assert.Empty(run.Log.TextsAt(Cordon.Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void The_privacy_control_opens_the_shipped_page_as_a_file_address()
    {
        using var run = new FlowRun();
        run.Runtime.LoadScene(1);
        run.Tick(2);
        run.Press(Key.Space);
        WaitForStart(run);
        run.TapOn("OpenButton");

        run.TapOn("Privacy");

        // Launched collects the addresses handed to the launcher, and Single also fails if one tap
        // launches twice.
        string page = Assert.Single(run.Launcher.Launched);
        Assert.StartsWith("file:", page, StringComparison.Ordinal);
        // LocalPath turns the file address back into a path and undoes escapes such as %20, so the
        // check also works in a folder with spaces.
        Assert.True(File.Exists(new Uri(page).LocalPath));
        Assert.Contains("collects no personal data", File.ReadAllText(new Uri(page).LocalPath), StringComparison.Ordinal);
        // Contains is used because the events of loading and starting the level have not been read
        // before and are in the same list.
        Assert.Contains("browser open", run.NewEvents());
    }
}
