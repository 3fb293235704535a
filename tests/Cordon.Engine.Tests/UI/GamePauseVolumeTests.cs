/*
 * Checks the volume rows of the pause screen: reaching them by keys, changing them by keys or
 * taps, and the limits of their range. Paused connects the sound settings to a mixer and then
 * pauses with Esc, and Keys plays a space-separated list of key names. Results are read from
 * SoundSettings and, where the sound itself matters, from the mixer, all while the game stays
 * paused.
 */
using System.Numerics;
using Cordon.Engine.Audio;
using Cordon.Engine.Core;
using Cordon.Engine.Input;
using Cordon.Engine.UI;

namespace Cordon.Engine.Tests.UI;

public class GamePauseVolumeTests
{
    private const float Frame = 0.02f;

    private static (GameRuntime Runtime, GamePause Pause, AudioMixer Mixer) Paused()
    {
        var runtime = new GameRuntime();
        var mixer = AudioMixer.Of(runtime);
        // Applied before the pause opens, so the mixer starts from the stored volumes and later
        // changes can be compared with them.
        SoundSettings.Apply(runtime, mixer);
        var pause = GamePause.Of(runtime);
        pause.KeysPause = true;
        Keys(runtime, "Escape");
        Assert.True(pause.IsPaused);
        return (runtime, pause, mixer);
    }

    private static void Keys(GameRuntime runtime, string keys)
    {
        // Empty entries are dropped because some callers pass a string with a leading space, and
        // Enum.Parse would throw on an empty name.
        foreach (string name in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var key = Enum.Parse<Key>(name);
            runtime.Input.SetKey(key, true);
            runtime.Input.SetKey(key, false);
            runtime.Tick(Frame);
            runtime.Tick(Frame);
        }
    }

    [Theory]
    [InlineData("Down Down Left", SoundSettings.DefaultSoundVolume - 10, SoundSettings.DefaultMusicVolume)]
    [InlineData("Down Down Right Right Right", 100, SoundSettings.DefaultMusicVolume)]
    [InlineData("Down Down Down Left Left A", SoundSettings.DefaultSoundVolume, SoundSettings.DefaultMusicVolume - 30)]
    [InlineData("Down Down Down Down D", SoundSettings.DefaultSoundVolume, SoundSettings.DefaultMusicVolume + 10)]
    [InlineData("Left Right", SoundSettings.DefaultSoundVolume, SoundSettings.DefaultMusicVolume)]
    public void Down_reaches_the_volume_rows_below_the_buttons_and_left_and_right_change_the_focused_one(string keys, int sound, int music)
    {
        // Two Downs from Resume reach the sound row and three the music row; a fourth stays there.
        // One key press is a step of 10, with A acting as Left and D as Right, so "Left Left A"
        // takes 30 off the music.
        var (runtime, pause, mixer) = Paused();
        Keys(runtime, keys);

        Assert.Equal((sound, music), (SoundSettings.GetSoundVolume(runtime), SoundSettings.GetMusicVolume(runtime)));
        // The mixer hears the change at once, while the game stands still.
        Assert.Equal(sound / 100f, mixer.EffectsVolume, 5);
        Assert.Equal(music / 100f, mixer.MusicVolume, 5);
        Assert.True(pause.IsPaused);
        // Min caps the count of Downs at the last row: four Downs still leave the focus on
        // MusicRow.
        Assert.Equal(Math.Min(GamePause.MusicRow, keys.Split(' ').Count(k => k == "Down")), pause.Focused);
    }

    [Fact]
    public void Enter_on_a_volume_row_neither_resumes_nor_quits()
    {
        var (runtime, pause, _) = Paused();
        Keys(runtime, "Down Down Enter");
        Assert.True(pause.IsPaused);
        Assert.False(runtime.QuitRequested);
    }

    [Fact]
    public void A_press_on_a_rows_key_changes_its_volume_and_focuses_the_row()
    {
        var (runtime, pause, _) = Paused();
        // VolumeRect numbers the volume rows on their own, 0 for sound and 1 for music, unlike
        // Focused, which also counts the buttons above them.
        var (_, lower, raise) = GamePause.VolumeRect(1, runtime.Input.ScreenSize.X, runtime.Input.ScreenSize.Y);
        runtime.Input.QueueTap(new Vector2(raise.X + (raise.Width / 2f), raise.Y + (raise.Height / 2f)));
        runtime.Tick(Frame);
        runtime.Input.QueueTap(new Vector2(raise.X + (raise.Width / 2f), raise.Y + (raise.Height / 2f)));
        runtime.Tick(Frame);
        Assert.Equal(SoundSettings.DefaultMusicVolume + 20, SoundSettings.GetMusicVolume(runtime));
        Assert.Equal(GamePause.MusicRow, pause.Focused);
        // Two taps of 10 each make the +20 above, and the counter goes up once per tap.
        Assert.Equal(2, pause.VolumeChanges);

        var (_, soundLower, _) = GamePause.VolumeRect(0, runtime.Input.ScreenSize.X, runtime.Input.ScreenSize.Y);
        runtime.Input.QueueTap(new Vector2(soundLower.X + 2f, soundLower.Y + 2f));
        runtime.Tick(Frame);
        Assert.Equal(SoundSettings.DefaultSoundVolume - 10, SoundSettings.GetSoundVolume(runtime));
        Assert.True(lower.X < raise.X && pause.IsPaused);
    }

    [Fact]
    public void The_volume_stops_at_0_and_100()
    {
        var (runtime, _, _) = Paused();
        // Twelve steps of 10 make 120, more than the whole range, so the limit is passed from any
        // starting volume.
        Keys(runtime, "Down Down" + string.Concat(Enumerable.Repeat(" Left", 12)));
        Assert.Equal(0, SoundSettings.GetSoundVolume(runtime));
        // The focus is still on the sound row from the first call, so no Downs are needed.
        Keys(runtime, string.Concat(Enumerable.Repeat(" Right", 12)));
        Assert.Equal(100, SoundSettings.GetSoundVolume(runtime));
    }
}
