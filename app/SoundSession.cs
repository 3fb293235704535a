using _Project.Scripts.Audio;
using Cordon.Engine.Audio;
using Cordon.Engine.Core;
using Cordon.Engine.Raylib;

namespace Cordon.App;

/// <summary>
/// The run's sound: takes the game's sounds synthesised at start-up, mutes the mixer for --mute, writes the mix to the
/// --sound-out file and plays it on the sound device when there is one (after the window opened). Without a device
/// the game is silent and says so in one line.
/// </summary>
internal sealed class SoundSession : IDisposable
{
    private readonly WavFileSink? _file;
    private readonly AudioOutput? _device;

    private SoundSession(WavFileSink? file, AudioOutput? device)
    {
        _file = file;
        _device = device;
    }

    /// <summary>Synthesises the game's sounds on a worker thread, so that they are ready when the window is.</summary>
    public static Task<GameSoundBank> SynthesiseSounds() => Task.Run(GameSoundBank.Synthesise);

    /// <summary>
    /// Starts the run's sound with the game's sounds from <paramref name="sounds"/> (synthesised while the window opened),
    /// or returns null with <paramref name="error"/> when the --sound-out file cannot be written.
    /// </summary>
    public static SoundSession? Start(CommandLine options, GameRuntime runtime, Task<GameSoundBank> sounds, TextWriter messages, out string error)
    {
        error = "";
        GameSoundBank.Use(runtime, sounds.GetAwaiter().GetResult());
        var mixer = AudioMixer.Of(runtime);
        mixer.Muted = options.Mute;
        WavFileSink? file = null;
        if (options.SoundOut is { } path)
        {
            try
            {
                file = WavFileSink.Create(path);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"--sound-out: cannot write '{path}': {failure.Message}";
                return null;
            }
            mixer.AddSink(file);
        }
        var device = AudioOutput.TryOpen(mixer, out string message);
        if (device is null && message.Length > 0)
        {
            messages.WriteLine(message);
        }
        return new SoundSession(file, device);
    }

    public void Dispose()
    {
        _device?.Dispose();
        _file?.Dispose();
    }
}
