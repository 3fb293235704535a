/*
 * Checks the sound and music rows of the settings panel: the number shown, the Raise and Lower
 * keys, and the stored preference behind them. `OpenPanel` brings the game to a started level with
 * the panel open, and `Element` and `Shown` reach into its rows. The tests compare the stored
 * value with the text on screen, since the two have to stay in step wherever the change comes
 * from.
 */
using Cordon.Engine.Audio;
using Cordon.Engine.UI;
using Cordon.Framework.Tests.Levels;
using Template.Scripts.Settings;
using Template.Scripts.Ui;

namespace Cordon.Framework.Tests.Settings;

public class VolumeControlTests
{
    /// <summary>
    /// `prepare` runs before the scene loads, so preferences it sets are already stored when the
    /// panel is created. The level has to start before the tap, because the open button is hidden
    /// until then.
    /// </summary>
    private static (FlowFixture Fixture, SettingsHandler Handler) OpenPanel(Action<FlowFixture>? prepare = null)
    {
        var fixture = FlowFixture.Create(2, (scene, index) =>
        {
            if (index == 1)
            {
                scene.Runtime.Templates.Instantiate(scene, ScreenTemplates.SettingsPanel);
            }
        });
        ScreenTemplates.Register(fixture.Runtime);
        BuildSettings.Install(fixture.Runtime, new BuildSettings("", ""));
        prepare?.Invoke(fixture);
        fixture.Load(1);
        fixture.Bus.Fire(new StartMenu.OnStartLevel());
        fixture.Tick();
        var handler = fixture.Scene.FindFirst<SettingsHandler>()!;
        fixture.TapOn(Element(handler, "OpenButton"));
        return (fixture, handler);
    }

    private static RectTransform Element(SettingsHandler handler, string path)
    {
        var found = handler.Root!.Transform;
        foreach (string name in path.Split('/'))
        {
            found = found.Find(name)!;
        }
        return found.SceneObject.GetComponent<RectTransform>()!;
    }

    private static string Shown(SettingsHandler handler, string row) =>
        Element(handler, $"Panel/{row}/Value").SceneObject.GetComponent<Text>()!.Value;

    [Fact]
    public void A_first_launch_shows_the_default_volumes()
    {
        var (_, handler) = OpenPanel();
        Assert.Equal(SoundSettings.DefaultSoundVolume.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(handler, "SoundRow"));
        Assert.Equal(SoundSettings.DefaultMusicVolume.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(handler, "MusicRow"));
    }

    /// <summary>
    /// One press moves the volume by 10. Sound starts at 80: three raises would give 110 and stop
    /// at 100, two lowers give 60. Music starts at 50: seven lowers would give -20 and stop at 0,
    /// one raise gives 60. Changing a default means changing these rows.
    /// </summary>
    [Theory]
    [InlineData("SoundRow", "Raise", 3, 100, SoundSettings.SoundVolumeId)]
    [InlineData("SoundRow", "Lower", 2, 60, SoundSettings.SoundVolumeId)]
    [InlineData("MusicRow", "Lower", 7, 0, SoundSettings.MusicVolumeId)]
    [InlineData("MusicRow", "Raise", 1, 60, SoundSettings.MusicVolumeId)]
    public void The_keys_move_the_stored_volume_a_step_a_press_within_0_to_100(string row, string key, int presses, int expected, string id)
    {
        var (fixture, handler) = OpenPanel();
        for (int i = 0; i < presses; i++)
        {
            fixture.TapOn(Element(handler, $"Panel/{row}/{key}"));
        }
        Assert.Equal(expected, fixture.Pref(id));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(handler, row));
        Assert.True(handler.IsOpen);
    }

    [Fact]
    public void A_stored_value_out_of_range_shows_as_the_nearest_end_and_a_change_made_elsewhere_shows_at_once()
    {
        var (fixture, handler) = OpenPanel(f => f.SetPref(SoundSettings.SoundVolumeId, 140));
        Assert.Equal("100", Shown(handler, "SoundRow"));

        // This goes past the panel's keys, so the open panel has to pick up the new value by
        // itself within one tick.
        SoundSettings.SetSoundVolume(fixture.Runtime, 35);
        fixture.Tick();
        Assert.Equal("35", Shown(handler, "SoundRow"));
        // The step is taken from the current stored value, 35 + 10 = 45, not from the 100 that was
        // shown when the panel opened.
        fixture.TapOn(Element(handler, "Panel/SoundRow/Raise"));
        Assert.Equal(45, fixture.Pref(SoundSettings.SoundVolumeId));
    }
}
