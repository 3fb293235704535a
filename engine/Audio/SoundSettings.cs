using Cordon.Engine.Core;

namespace Cordon.Engine.Audio;

/// <summary>
/// The player's sound and music volumes, whole numbers from 0 (silent) to 100 (full) kept in stored preferences and
/// read afresh on every query, so a change applies at once everywhere (the settings panel, the pause, the mixer). A stored value outside 0–100 counts as the
/// nearest end. Muting (the M key, or the command line) is for one run and is not stored.
/// </summary>
public static class SoundSettings
{
    /// <summary>Stored-preference key of the effects volume.</summary>
    public const string SoundVolumeId = "SoundVolume";

    /// <summary>Stored-preference key of the music volume.</summary>
    public const string MusicVolumeId = "MusicVolume";

    /// <summary>Effects volume of a first launch.</summary>
    public const int DefaultSoundVolume = 80;

    /// <summary>Music volume of a first launch: beneath the effects, which carry the warnings of play.</summary>
    public const int DefaultMusicVolume = 50;

    /// <summary>Step of the volume controls.</summary>
    public const int Step = 10;

    public const int MaxVolume = 100;

    /// <summary>The stored effects volume, 0 to 100.</summary>
    public static int GetSoundVolume(GameRuntime runtime) => Read(runtime, SoundVolumeId, DefaultSoundVolume);

    /// <summary>The stored music volume, 0 to 100.</summary>
    public static int GetMusicVolume(GameRuntime runtime) => Read(runtime, MusicVolumeId, DefaultMusicVolume);

    /// <summary>Stores <paramref name="volume"/> (brought into 0–100) as the effects volume.</summary>
    public static void SetSoundVolume(GameRuntime runtime, int volume) => Write(runtime, SoundVolumeId, volume);

    /// <summary>Stores <paramref name="volume"/> (brought into 0–100) as the music volume.</summary>
    public static void SetMusicVolume(GameRuntime runtime, int volume) => Write(runtime, MusicVolumeId, volume);

    /// <summary>Gives the runtime's mixer the stored volumes.</summary>
    public static void Apply(GameRuntime runtime, AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        mixer.EffectsVolume = GetSoundVolume(runtime) / (float)MaxVolume;
        mixer.MusicVolume = GetMusicVolume(runtime) / (float)MaxVolume;
    }

    private static int Read(GameRuntime runtime, string key, int fallback)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Math.Clamp(runtime.Preferences.GetInt(key, fallback), 0, MaxVolume);
    }

    private static void Write(GameRuntime runtime, string key, int volume)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        int clamped = Math.Clamp(volume, 0, MaxVolume);
        if (!runtime.Preferences.HasKey(key) || runtime.Preferences.GetInt(key, clamped) != clamped)
        {
            runtime.Preferences.SetInt(key, clamped);
        }
    }
}
