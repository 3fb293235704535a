using System.Numerics;
using _Project.Scripts;
using _Project.Scripts.Audio;
using _Project.Scripts.Character;
using _Project.Scripts.Rope;
using _Project.Scripts.Ui;
using Cordon.Engine.Audio;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Input;
using Cordon.Engine.Preferences;
using CameraManComponent = _Project.Scripts.Character.CameraMan.CameraMan;

namespace Cordon.Game.Tests.Audio;

/// <summary>What the mixer did in one frame: the loudness of its block and which of the game's sounds were playing.</summary>
internal readonly record struct SoundFrame(long Frame, double Rms, int Footsteps, int Shutters, int Snaps, int Stopped, float Strain, float CreakVolume, float CreakPitch);

/// <summary>
/// The fixture level with the game's sounds, played headless at a fixed frame time with scripted keys, the music turned
/// down to 0 so that the mix holds only the effects; every frame's mix and voices are recorded.
/// </summary>
internal sealed class SoundRun
{
    public SoundRun(Action<IStoredPreferences>? prepare = null)
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt(ClickTutorialUi.TutorialPrefsId, 1);
        preferences.SetInt(SoundSettings.MusicVolumeId, 0);
        prepare?.Invoke(preferences);
        Runtime = new GameRuntime(new RuntimeOptions { Preferences = preferences });
        Runtime.Log.AddSink(Log);
        GameContent.Install(Runtime, levels: [GameContent.PoliceFixture()]);
        Runtime.LoadScene(1);
        Tick(5);
        Runtime.Input.SetPointer(new Vector2(270f, 200f), true);
        Tick();
        Runtime.Input.SetPointer(new Vector2(270f, 200f), false);
        Tick();
    }

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public List<SoundFrame> Frames { get; } = [];

    public AudioMixer Mixer => AudioMixer.Of(Runtime);

    public GameSoundBank Bank => GameSoundBank.Of(Runtime);

    public GameSounds Sounds => Runtime.Scene.FindFirst<GameSounds>()!;

    public PoliceManController Police => Runtime.Scene.FindFirst<PoliceManController>()!;

    public RopeHandler Rope => Runtime.Scene.FindFirst<RopeHandler>()!;

    public List<CameraManComponent> CameraMen => Runtime.Scene.FindAll<CameraManComponent>();

    public void Hold(Key key, bool down = true) => Runtime.Input.SetKey(key, down);

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(0.02f);
            var mixer = Mixer;
            var bank = Bank;
            var creak = Runtime.Scene.FindFirst<GameSounds>()?.CreakVoice ?? VoiceHandle.None;
            var rope = Runtime.Scene.FindFirst<RopeHandler>();
            Frames.Add(new SoundFrame(
                Runtime.Time.FrameCount,
                Rms(mixer.LastBlock),
                mixer.CountPlaying(bank.Footstep),
                mixer.CountPlaying(bank.Shutter),
                mixer.CountPlaying(bank.Snap),
                mixer.CountPlaying(bank.Stopped),
                rope?.RopeStrain ?? 1f,
                mixer.VolumeOf(creak),
                mixer.PitchOf(creak)));
        }
    }

    public int TickUntil(Func<bool> done, int limit)
    {
        for (int i = 1; i <= limit; i++)
        {
            Tick();
            if (done())
            {
                return i;
            }
        }
        throw new InvalidOperationException($"not reached within {limit} frames; policeman {Police.State} at {Police.Transform.Position}");
    }

    /// <summary>How many times a sound started in <paramref name="frames"/>: frames where more voices play it than the frame before.</summary>
    public static int Starts(IEnumerable<SoundFrame> frames, Func<SoundFrame, int> voices)
    {
        int starts = 0;
        int before = 0;
        foreach (var frame in frames)
        {
            int now = voices(frame);
            starts += now > before ? now - before : 0;
            before = now;
        }
        return starts;
    }

    private static double Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (short s in samples)
        {
            sum += s * (double)s;
        }
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }
}
