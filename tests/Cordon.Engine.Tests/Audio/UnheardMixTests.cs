using Cordon.Engine.Audio;
using Cordon.Engine.Core;

namespace Cordon.Engine.Tests.Audio;

/// <summary>
/// A mixer with no sink (a headless run) against one whose blocks a sink receives, playing the same frames: what the
/// mixer tells (the last block, the frames mixed, which voices still play and where) is the same, frame by frame.
/// </summary>
public class UnheardMixTests
{
    // A clip whose every sample differs, so that a voice read from the wrong place shows.
    private static SoundClip Wave(string name, float seconds, bool loops = false, int sampleRate = AudioMixer.SampleRate)
    {
        var samples = new float[(int)(seconds * sampleRate)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.3f * MathF.Sin(i * 0.037f) * (1f - (0.5f * i / samples.Length));
        }
        return new SoundClip(name, samples, sampleRate, loops);
    }

    private sealed class Capture : IAudioSink
    {
        public short[] Last { get; private set; } = [];

        public void Write(ReadOnlySpan<short> interleaved) => Last = interleaved.ToArray();
    }

    private sealed class Run
    {
        public Run(bool heard)
        {
            Mixer = AudioMixer.Of(Runtime);
            if (heard)
            {
                Mixer.AddSink(Sink);
            }
        }

        public GameRuntime Runtime { get; } = new();

        public AudioMixer Mixer { get; }

        public Capture Sink { get; } = new();

        public List<VoiceHandle> Voices { get; } = [];
    }

    // The same frame for both runs: sounds started, changed and stopped, settings moved, then the frame ticked.
    private static void Frame(Run run, int frame, SoundClip shot, SoundClip loop, SoundClip slow, float dt)
    {
        var mixer = run.Mixer;
        if (frame % 7 == 0)
        {
            run.Voices.Add(mixer.Play(shot, pitch: 0.8f + (0.05f * (frame % 9)), pan: ((frame % 5) - 2) * 0.4f));
        }
        if (frame == 2)
        {
            run.Voices.Add(mixer.Play(loop, AudioBus.Music, volume: 0.6f, loop: true));
        }
        if (frame % 11 == 3)
        {
            run.Voices.Add(mixer.Play(slow, volume: 0.9f, pitch: 1.37f));
        }
        if (run.Voices.Count > 0)
        {
            var voice = run.Voices[frame % run.Voices.Count];
            mixer.SetVolume(voice, (frame % 10) / 10f);
            mixer.SetPitch(voice, 0.5f + ((frame % 13) * 0.1f));
            mixer.SetPan(voice, ((frame % 3) - 1) * 0.7f);
            if (frame % 17 == 16)
            {
                mixer.Stop(voice);
            }
        }
        mixer.EffectsPaused = frame is >= 20 and < 31;
        mixer.MusicDucked = frame is >= 25 and < 40;
        mixer.Muted = frame is 44 or 45;
        mixer.EffectsVolume = frame >= 50 ? 0.4f : 1f;
        run.Runtime.Tick(dt);
    }

    [Fact]
    public void A_mixer_nobody_listens_to_tells_what_a_heard_one_does_frame_by_frame()
    {
        var heard = new Run(heard: true);
        var unheard = new Run(heard: false);
        var shot = Wave("shot", 0.23f);
        var loop = Wave("loop", 0.31f, loops: true);
        var slow = Wave("slow", 0.4f, sampleRate: 22050);
        for (int frame = 0; frame < 90; frame++)
        {
            // Uneven frames, a frame of no time, and one longer than a piece (mixed in two).
            float dt = frame == 33 ? 0f : frame == 61 ? 0.7f : frame % 4 == 0 ? 1f / 60f : 0.02f;
            Frame(heard, frame, shot, loop, slow, dt);
            Frame(unheard, frame, shot, loop, slow, dt);

            Assert.Equal(heard.Mixer.FramesMixed, unheard.Mixer.FramesMixed);
            Assert.Equal(heard.Mixer.PlayingCount, unheard.Mixer.PlayingCount);
            for (int v = 0; v < heard.Voices.Count; v++)
            {
                Assert.Equal(heard.Mixer.IsPlaying(heard.Voices[v]), unheard.Mixer.IsPlaying(unheard.Voices[v]));
            }
            // The last block is looked at on most frames, not all: one not read is never mixed.
            if (frame % 5 != 4)
            {
                Assert.Equal(heard.Mixer.LastBlock.ToArray(), unheard.Mixer.LastBlock.ToArray());
                Assert.Equal(heard.Sink.Last, heard.Mixer.LastBlock.ToArray());
            }
        }
        Assert.True(heard.Sink.Last.Any(s => s != 0), "the run ends with something to hear");

        // A sink added later hears the same as one there from the start would.
        var late = new Capture();
        unheard.Mixer.AddSink(late);
        for (int frame = 90; frame < 100; frame++)
        {
            Frame(heard, frame, shot, loop, slow, 0.02f);
            Frame(unheard, frame, shot, loop, slow, 0.02f);
            Assert.Equal(heard.Sink.Last, late.Last);
            Assert.Equal(heard.Mixer.LastBlock.ToArray(), unheard.Mixer.LastBlock.ToArray());
        }
    }
}
