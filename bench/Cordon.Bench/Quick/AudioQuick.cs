using System.Diagnostics;
using _Project.Scripts.Audio;
using Cordon.Engine.Audio;
using Cordon.Engine.Core;

namespace Cordon.Bench.Quick;

/// <summary>
/// Sound costs: synthesising the game's whole set of sounds (the first time in the process, as at start-up, and
/// warm), and one 60 fps frame of the mixer with every voice busy as in a crowded moment of play (the music, the
/// pay-out and creak loops and 21 effects at assorted pitches and pans), with the bytes that frame allocates.
/// </summary>
public sealed class AudioQuick : IQuickMeasure
{
    public string Area => "audio";

    public void Run(MetricSink sink)
    {
        long start = Stopwatch.GetTimestamp();
        var bank = GameSoundBank.Synthesise();
        sink.Report("audio.synth_first_ms", Stopwatch.GetElapsedTime(start).TotalMilliseconds, "ms");
        sink.Report("audio.synth_ms", Measure.MedianNanoseconds(() => GameSoundBank.Synthesise(), 9, 1) / 1e6, "ms");

        var runtime = new GameRuntime();
        var mixer = AudioMixer.Of(runtime);
        var effects = new[] { bank.Footstep, bank.Shutter, bank.Flash, bank.Stopped, bank.Coil, bank.Coin, bank.Snap, bank.Click, bank.WinJingle, bank.LossSting, bank.RopeTied };
        mixer.Play(bank.Music, AudioBus.Music);
        mixer.Play(bank.RopePayOut, volume: 0.5f, pitch: 1.1f);
        mixer.Play(bank.Creak, volume: 0.7f, pitch: 1.3f);
        // Every voice busy; the effects repeat so that none ends while it is timed.
        for (int next = 0; mixer.PlayingCount < mixer.VoiceLimit; next++)
        {
            mixer.Play(effects[next % effects.Length], volume: 0.6f, pitch: 0.8f + (0.03f * (next % 13)), pan: ((next % 9) - 4) / 4f, loop: true);
        }
        var frame = new short[(AudioMixer.SampleRate / 60) * AudioMixer.Channels];
        void MixFrame() => mixer.Mix(frame);
        sink.Report("audio.mix_us_per_frame", Measure.MedianNanoseconds(MixFrame, 15, 60) / 1000.0, "us");
        sink.Report("audio.voices", mixer.PlayingCount, "voices");

        // A whole frame of the runtime with the mixer (its block handed to a sink), allocation counted over a second.
        mixer.AddSink(new NullSink());
        for (int i = 0; i < 60; i++)
        {
            runtime.Tick(1f / 60f);
        }
        long bytes = Measure.AllocatedBytes(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                runtime.Tick(1f / 60f);
            }
        });
        sink.Report("audio.alloc_bytes_per_frame", bytes / 60.0, "bytes");
    }

    private sealed class NullSink : IAudioSink
    {
        public void Write(ReadOnlySpan<short> interleaved)
        {
        }
    }
}
