using Cordon.Engine.Audio;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;

namespace Template.Scripts.Settings;

/// <summary>
/// One volume row of the settings panel: <see cref="Lower"/> and <see cref="Raise"/> move the stored volume named by
/// <see cref="Key"/> (<see cref="SoundSettings.SoundVolumeId"/> or <see cref="SoundSettings.MusicVolumeId"/>) by
/// <see cref="SoundSettings.Step"/> within 0–100, and <see cref="Value"/> shows it. The label follows the stored value
/// every frame, so a change made elsewhere (the pause overlay) shows at once.
/// </summary>
public sealed class VolumeControl : Behaviour
{
    private int _shown = -1;

    /// <summary>The stored-preference key of the volume.</summary>
    public string Key { get; set; } = SoundSettings.SoundVolumeId;

    /// <summary>The text that shows the volume (authored).</summary>
    public Text? Value { get; set; }

    /// <summary>The stored volume, 0 to 100.</summary>
    public int Volume => Key == SoundSettings.MusicVolumeId ? SoundSettings.GetMusicVolume(Runtime) : SoundSettings.GetSoundVolume(Runtime);

    /// <summary>One step quieter (not below 0).</summary>
    public void Lower() => Store(Volume - SoundSettings.Step);

    /// <summary>One step louder (not above 100).</summary>
    public void Raise() => Store(Volume + SoundSettings.Step);

    protected override void OnEnabled() => Show();

    protected override void OnFirstFrame() => Show();

    protected override void OnFrame() => Show();

    private void Store(int volume)
    {
        if (Key == SoundSettings.MusicVolumeId)
        {
            SoundSettings.SetMusicVolume(Runtime, volume);
        }
        else
        {
            SoundSettings.SetSoundVolume(Runtime, volume);
        }
        Show();
    }

    private void Show()
    {
        int volume = Volume;
        if (volume == _shown || Value is null)
        {
            return;
        }
        _shown = volume;
        Value.Value = VolumeText(volume);
    }

    // The eleven steps' texts, made once, so that showing a change allocates nothing.
    private static readonly string[] StepTexts = [.. Enumerable.Range(0, (SoundSettings.MaxVolume / SoundSettings.Step) + 1).Select(i => (i * SoundSettings.Step).ToString(System.Globalization.CultureInfo.InvariantCulture))];

    private static string VolumeText(int volume) =>
        volume % SoundSettings.Step == 0 ? StepTexts[volume / SoundSettings.Step] : volume.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
