/*
 * Runs the settings panel in a scripted game flow and checks its haptics flag, visibility, privacy
 * link, pause behaviour and keyboard focus. `Panel` loads a scene holding the panel, `StartLevel`
 * makes its UI visible, and `Element` finds a control to tap. Input set on the runtime is acted on
 * when the fixture ticks, so tests tick between setting raw input and asserting. Static helpers
 * such as `SettingsHandler.IsHaptic` and `UiHelper` find their runtime through `EnterScope`, so
 * the tests open a scope before using them.
 */
using System.Numerics;
using Cordon.Engine.UI;
using Cordon.Framework.Tests.Levels;
using Template.Scripts.Levels;
using Template.Scripts.Settings;
using Template.Scripts.Ui;

namespace Cordon.Framework.Tests.Settings;

public class SettingsHandlerTests
{
    /// <summary>
    /// A screen position that no settings control covers; a release here counts as one over the
    /// scene, which closes an open panel.
    /// </summary>
    private static readonly Vector2 OverTheScene = new(270f, 900f);

    /// <summary>
    /// Order matters: the callback instantiates the panel template when scene 1 loads, so the
    /// templates, the build settings and any stored flag have to be in place before `Load(1)`. The
    /// returned handler's UI is still hidden until a level starts.
    /// </summary>
    private static (FlowFixture Fixture, SettingsHandler Handler) Panel(int? storedHaptic = null, string url = "", string? pagesFolder = null)
    {
        var fixture = FlowFixture.Create(2, (scene, index) =>
        {
            if (index == 1)
            {
                scene.Runtime.Templates.Instantiate(scene, ScreenTemplates.SettingsPanel);
            }
        });
        ScreenTemplates.Register(fixture.Runtime);
        BuildSettings.Install(fixture.Runtime, new BuildSettings("", url, pagesFolder));
        // A null leaves the preference unset, which is a different case from storing 0, though
        // both mean that haptics are on.
        if (storedHaptic is int value)
        {
            fixture.SetPref(SettingsHandler.HapticId, value);
        }
        fixture.Load(1);
        return (fixture, fixture.Scene.FindFirst<SettingsHandler>()!);
    }

    /// <summary>
    /// Walks down from the panel's root one child name at a time, so "Panel/Privacy" is the child
    /// "Privacy" of the child "Panel". The `!` does not check anything: a wrong name ends the test
    /// with a null reference.
    /// </summary>
    private static RectTransform Element(SettingsHandler handler, string path)
    {
        var found = handler.Root!.Transform;
        foreach (string name in path.Split('/'))
        {
            found = found.Find(name)!;
        }
        return found.SceneObject.GetComponent<RectTransform>()!;
    }

    /// <summary>
    /// The signal is what shows the settings UI, so controls have to be tapped after this call.
    /// </summary>
    private static void StartLevel(FlowFixture fixture)
    {
        fixture.Bus.Fire(new StartMenu.OnStartLevel());
        fixture.Tick();
    }

    /// <summary>
    /// The flag is stored inverted: 1 means off, and an unset, 0 or unexpected value such as 2 or
    /// -1 means on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void Haptics_are_off_only_for_a_stored_1_and_the_controls_show_it(int? stored, bool on)
    {
        var (fixture, handler) = Panel(stored);

        Assert.Equal(on, SettingsHandler.GetHaptic(fixture.Runtime));
        // The controls are named for what pressing them does. With haptics on, `HapticOff` is the
        // active one, as it offers to switch them off.
        Assert.Equal(on, handler.HapticOff!.ActiveSelf);
        Assert.Equal(!on, handler.HapticOn!.ActiveSelf);
        using (fixture.Runtime.EnterScope())
        {
            Assert.Equal(on, SettingsHandler.IsHaptic);
        }
    }

    [Fact]
    public void Switching_haptics_stores_the_flag_and_gates_the_small_haptic()
    {
        var (fixture, handler) = Panel();
        var haptics = fixture.Sdk.Haptics;
        using var scope = fixture.Runtime.EnterScope();

        // Disabling writes 1, and the count of 0 after `SmallHaptic` shows that the call is
        // dropped before it reaches the SDK.
        handler.OnDisableHaptic();
        Assert.Equal(1, fixture.Pref(SettingsHandler.HapticId));
        Assert.True(handler.HapticOn!.ActiveSelf);
        HapticHandler.SmallHaptic();
        Assert.Equal(0, haptics.ImpactCount);

        handler.OnEnableHaptic();
        Assert.Equal(0, fixture.Pref(SettingsHandler.HapticId));
        Assert.True(handler.HapticOff!.ActiveSelf);
        HapticHandler.SmallHaptic();
        Assert.Equal(1, haptics.ImpactCount);
        var impact = Assert.Single(fixture.Entries("haptics", "light_impact"));
        // `JsonElement` prints booleans as "True" and "False", so this one string compares all
        // three arguments of the logged call.
        Assert.Equal("False False -1", $"{impact.GetProperty("fallbackToVibration")} {impact.GetProperty("controllerRumble")} {impact.GetProperty("controllerId")}");

        // The property setter writes the same inverted flag as the controls do, so assigning false
        // stores 1.
        SettingsHandler.IsHaptic = false;
        Assert.Equal(1, fixture.Pref(SettingsHandler.HapticId));
    }

    [Fact]
    public void The_settings_ui_shows_only_while_the_level_is_played()
    {
        var (fixture, handler) = Panel();
        Assert.False(handler.Root!.ActiveSelf);
        Assert.False(handler.IsOpen);

        StartLevel(fixture);
        Assert.True(handler.Root.ActiveSelf);

        // No tick follows, so the handler has to hide its UI while the signal is being delivered.
        fixture.Bus.Fire(new FinishLevelHandler.FinishSignal(true, 20, true));
        Assert.False(handler.Root.ActiveSelf);
    }

    [Fact]
    public void The_open_control_toggles_the_panel()
    {
        var (fixture, handler) = Panel();
        StartLevel(fixture);
        var open = Element(handler, "OpenButton");

        fixture.TapOn(open);
        Assert.True(handler.IsOpen);
        Assert.True(handler.View!.ActiveSelf);

        // This release lands on the UI, so the outside-release rule must not close the panel as
        // well; two closings in one tap would let the toggle open it again.
        fixture.TapOn(open);
        Assert.False(handler.IsOpen);
        Assert.False(handler.View.ActiveSelf);
    }

    [Fact]
    public void A_release_over_the_scene_closes_the_panel_one_over_the_ui_keeps_it_and_both_refresh_the_controls()
    {
        var (fixture, handler) = Panel();
        StartLevel(fixture);
        fixture.TapOn(Element(handler, "OpenButton"));
        Assert.True(handler.IsOpen);

        // Changed behind the panel's back: the next release refreshes the controls.
        fixture.SetPref(SettingsHandler.HapticId, 1);
        // The title is part of the UI, so the panel stays open, yet the release still makes the
        // controls read the stored 1.
        fixture.TapOn(Element(handler, "Panel/Title"));
        Assert.True(handler.IsOpen);
        Assert.True(handler.HapticOn!.ActiveSelf);

        // The flag goes back to 0 first, so the final check proves that the closing release
        // refreshes the controls too, and does not merely hide them.
        fixture.SetPref(SettingsHandler.HapticId, 0);
        fixture.Tap(OverTheScene);
        Assert.False(handler.IsOpen);
        Assert.True(handler.HapticOff!.ActiveSelf);
    }

    [Fact]
    public void The_haptics_controls_inside_the_panel_switch_the_flag_and_keep_the_panel_open()
    {
        var (fixture, handler) = Panel();
        StartLevel(fixture);
        fixture.TapOn(Element(handler, "OpenButton"));

        fixture.TapOn(Element(handler, "Panel/HapticsRow/HapticOff"));
        Assert.Equal(1, fixture.Pref(SettingsHandler.HapticId));
        Assert.True(handler.IsOpen);

        // After the first tap `HapticOn` has taken the place of `HapticOff`, so switching back
        // means tapping the other element.
        fixture.TapOn(Element(handler, "Panel/HapticsRow/HapticOn"));
        Assert.Equal(0, fixture.Pref(SettingsHandler.HapticId));
        Assert.True(handler.IsOpen);
    }

    [Fact]
    public void The_privacy_control_opens_the_builds_address_and_a_refused_address_only_warns()
    {
        string folder = Directory.CreateTempSubdirectory("cordon-pages-").FullName;
        string page = Path.Combine(folder, "privacy.html");
        File.WriteAllText(page, "<p>nothing collected</p>");
        try
        {
            string address = new Uri(page).AbsoluteUri;
            // A local page is opened if it lies inside the pages folder, so the folder that holds
            // the page has to be passed along with its address.
            var (fixture, handler) = Panel(url: address, pagesFolder: folder);
            StartLevel(fixture);
            fixture.TapOn(Element(handler, "OpenButton"));

            fixture.TapOn(Element(handler, "Panel/Privacy"));
            Assert.Equal([address], fixture.Launcher.Launched);

            // Replacing `Url` directly skips the checks of the settings file, so
            // `OpenPrivacyPolicy` has to judge the address itself. The launcher's list still holds
            // the one earlier entry, which shows that the refused address was not passed on.
            handler.Url = "javascript:alert(1)";
            handler.OpenPrivacyPolicy();
            Assert.Single(fixture.Launcher.Launched);
            Assert.Contains(fixture.Warnings, w => w.Contains("javascript:alert(1)", StringComparison.Ordinal));

            // A local file outside the build's content folder is never handed to the platform's opener.
            handler.Url = "file:///usr/bin/id";
            handler.OpenPrivacyPolicy();
            Assert.Single(fixture.Launcher.Launched);
            Assert.Contains(fixture.Warnings, w => w.Contains("outside the content folder", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void UiHelper_reports_live_ui_under_the_pointer_only()
    {
        var (fixture, handler) = Panel();
        StartLevel(fixture);
        using var scope = fixture.Runtime.EnterScope();

        // The pointer is moved without a press, and the tick lets the new position take effect
        // before the helper is asked.
        fixture.Runtime.Input.MovePointer(Element(handler, "OpenButton").ScreenRect.Center);
        fixture.Tick();
        Assert.True(UiHelper.IsOnUi());
        Assert.NotEmpty(UiHelper.RaycastMouse());

        fixture.Runtime.Input.MovePointer(OverTheScene);
        fixture.Tick();
        Assert.False(UiHelper.IsOnUi());
        Assert.Empty(UiHelper.RaycastMouse());
    }

    [Fact]
    public void The_open_panel_holds_game_time_still_and_closing_it_gives_the_time_scale_back()
    {
        var (fixture, handler) = Panel();
        StartLevel(fixture);
        // A scale other than the usual 1 shows that closing the panel restores the earlier value:
        // 0.5 goes to 0 while open and back to 0.5, where a plain reset would give 1.
        fixture.Runtime.Time.TimeScale = 0.5f;
        var pause = GamePause.Of(fixture.Runtime);

        fixture.TapOn(Element(handler, "OpenButton"));
        Assert.True(handler.IsOpen);
        Assert.Equal(0f, fixture.Runtime.Time.TimeScale);
        Assert.True(pause.IsStill);
        // Held still, but not the pause's own overlay: one overlay at a time.
        Assert.False(pause.IsPaused);
        // A pause requested while the panel holds the game still is ignored, so `IsPaused` stays
        // false and no second overlay comes up.
        pause.Pause();
        Assert.False(pause.IsPaused);

        fixture.Tap(OverTheScene);
        Assert.False(handler.IsOpen);
        Assert.Equal(0.5f, fixture.Runtime.Time.TimeScale);
        Assert.False(pause.IsStill);
    }

    [Fact]
    public void Esc_closes_the_open_panel_instead_of_pausing_over_it()
    {
        var (fixture, handler) = Panel();
        // With the pause keys enabled, both the panel and the pause could answer Escape, which is
        // the conflict this test is about.
        GamePause.Of(fixture.Runtime).KeysPause = true;
        StartLevel(fixture);
        fixture.TapOn(Element(handler, "OpenButton"));
        Assert.True(handler.IsOpen);

        // Key down and key up both come before the tick, so the press has to be noticed even
        // though the key is already up when the frame runs. The further ticks give a late pause
        // time to show itself.
        fixture.Runtime.Input.SetKey(Cordon.Engine.Input.Key.Escape, true);
        fixture.Runtime.Input.SetKey(Cordon.Engine.Input.Key.Escape, false);
        fixture.Tick(3);

        Assert.False(handler.IsOpen);
        Assert.False(GamePause.Of(fixture.Runtime).IsPaused);
        Assert.Equal(1f, fixture.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_release_that_closes_the_panel_acts_once_and_a_later_tap_does_not_close_it_again()
    {
        var (fixture, handler) = Panel();
        StartLevel(fixture);
        var open = Element(handler, "OpenButton");
        fixture.TapOn(open);
        int closes = 0;
        int frames = 0;
        bool wasOpen = true;
        // Press and release are set in separate frames here, so the frame that sees the release is
        // known exactly: the first one inside the loop.
        fixture.Runtime.Input.SetPointer(OverTheScene, true);
        fixture.Tick();
        fixture.Runtime.Input.SetPointer(OverTheScene, false);
        for (frames = 0; frames < 5; frames++)
        {
            fixture.Tick();
            // Counts changes from open to closed. Frame 0 goes from open to closed and adds 1; in
            // the later frames `wasOpen` is already false and adds 0.
            closes += wasOpen && !handler.IsOpen ? 1 : 0;
            wasOpen = handler.IsOpen;
            // The release may be reported in frame 0 alone; if it lingered, the next tap on the
            // open control could be undone by the old release.
            Assert.False(fixture.Runtime.Input.PointerReleased && frames > 0, "the closing release was reported again");
        }
        Assert.Equal(1, closes);

        // The open control opens it again with one tap.
        fixture.TapOn(open);
        Assert.True(handler.IsOpen);
    }

    [Fact]
    public void With_the_panel_open_the_arrows_focus_its_controls_and_enter_presses_the_focused_one()
    {
        var (fixture, handler) = Panel();
        StartLevel(fixture);
        fixture.TapOn(Element(handler, "OpenButton"));
        var events = EventSystem.Of(fixture.Runtime);
        // Sends a full key press before ticking, then runs two frames so that its effect has
        // arrived before the assertions.
        void Tap(Cordon.Engine.Input.Key key)
        {
            fixture.Runtime.Input.SetKey(key, true);
            fixture.Runtime.Input.SetKey(key, false);
            fixture.Tick(2);
        }

        // No flag is stored, so haptics are on and `HapticOff` is the active control of its row,
        // which is where the first Down press lands.
        Tap(Cordon.Engine.Input.Key.Down);
        Assert.True(events.FocusVisible);
        Assert.Equal("HapticOff", events.Selected!.SceneObject.Name);
        // Enter works like a tap on the focused control: it stores 1 and leaves the panel open.
        Tap(Cordon.Engine.Input.Key.Enter);
        Assert.Equal(1, fixture.Pref(SettingsHandler.HapticId));
        Assert.True(handler.IsOpen);
    }
}
