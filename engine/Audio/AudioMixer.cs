using System.Runtime.CompilerServices;
using Cordon.Engine.Core;
using Cordon.Engine.UI;

namespace Cordon.Engine.Audio;

/// <summary>
/// The runtime's mixer. Voices play <see cref="SoundClip"/>s with a volume, a pitch (playback speed, 1 is the
/// clip's own) and a pan (−1 left, 0 centre, 1 right) on the <see cref="AudioBus.Effects"/>, the
/// <see cref="AudioBus.Music"/> or the <see cref="AudioBus.Interface"/> bus; at most <see cref="VoiceLimit"/> play at once. At the end of each frame the
/// mixer makes as many 16-bit stereo frames at <see cref="SampleRate"/> as real time has advanced and hands them to its
/// sinks, so a run's output depends only on its frame times and what it played: headless, deterministic, and
/// allocation-free per frame. Gains move in a straight line across each mixed block, so volume changes do not click.
/// </summary>
public sealed partial class AudioMixer : RuntimeSystem
{
    /// <summary>Sample frames a second of the mix.</summary>
    public const int SampleRate = 44100;

    /// <summary>Channels of the mix (interleaved left, right).</summary>
    public const int Channels = 2;

    /// <summary>Voices that may play at once unless another limit is given.</summary>
    public const int DefaultVoiceLimit = 24;

    /// <summary>Gain of the music bus while ducked.</summary>
    public const float DuckGain = 0.3f;

    /// <summary>Most frames mixed in one piece; a longer frame is mixed in several.</summary>
    public const int BlockFrames = SampleRate / 2;

    private readonly Voice[] _voices;
    // The voices and gains the last piece of a frame nobody listened to is mixed from, when it is asked for.
    private readonly Voice[] _unheardVoices;
    private BusGains _unheardGains;
    private int _unheardFrames;
    private readonly float[] _accumulator = new float[BlockFrames * Channels];
    private readonly short[] _block = new short[BlockFrames * Channels];
    private readonly List<IAudioSink> _sinks = [];
    private int _lastBlockSamples;
    private long _startCounter;
    private double _clock;
    private long _framesMixed;
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;
    private bool _stillHolds;
    private bool _pauseDucks;

    /// <summary>A mixer for <paramref name="runtime"/> with room for <paramref name="voiceLimit"/> voices.</summary>
    public AudioMixer(GameRuntime runtime, int voiceLimit = DefaultVoiceLimit)
        : base(runtime)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(voiceLimit, 1);
        _voices = new Voice[voiceLimit];
        _unheardVoices = new Voice[voiceLimit];
    }

    /// <summary>The runtime's mixer, made on first request.</summary>
    public static AudioMixer Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetSystem(static r => new AudioMixer(r));
    }

    public override FramePhase Phases => FramePhase.EndOfFrame;

    /// <summary>Last of the frame: what the frame started is heard from this frame's block on.</summary>
    public override int Order => int.MaxValue;

    /// <summary>Most voices that play at once.</summary>
    public int VoiceLimit => _voices.Length;

    /// <summary>Volume of the effects bus, 0 to 1.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Gain(value);
    }

    /// <summary>Volume of the music bus, 0 to 1.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Gain(value);
    }

    /// <summary>Silences everything (voices go on playing, unheard).</summary>
    public bool Muted { get; set; }

    /// <summary>
    /// Holds the effects bus: its voices stop where they are, unheard, until this is cleared. The runtime's
    /// <see cref="GamePause"/> holds it too while the game stands still.
    /// </summary>
    public bool EffectsPaused { get; set; }

    /// <summary>Lowers the music bus to <see cref="DuckGain"/>; the pause's overlay lowers it too.</summary>
    public bool MusicDucked { get; set; }

    /// <summary>Frames mixed since the mixer was made.</summary>
    public long FramesMixed => _framesMixed;

    /// <summary>
    /// The frames mixed at the end of the last frame (the last piece when it took several), interleaved. With no sink
    /// nothing is mixed at the end of a frame, only moved on: this block is mixed when it is asked for, the same.
    /// </summary>
    public ReadOnlySpan<short> LastBlock
    {
        get
        {
            if (_unheardFrames > 0)
            {
                MixUnheard();
            }
            return _block.AsSpan(0, _lastBlockSamples);
        }
    }

    /// <summary>Adds a receiver of every mixed block from the next frame on.</summary>
    public void AddSink(IAudioSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (!_sinks.Contains(sink))
        {
            _sinks.Add(sink);
        }
    }

    /// <summary>Removes <paramref name="sink"/>; returns whether it was there.</summary>
    public bool RemoveSink(IAudioSink sink) => _sinks.Remove(sink);

    protected internal override void Run(FramePhase phase)
    {
        // The game's pause (or an overlay holding the game still) holds the effects; the pause's overlay lowers the music.
        var pause = Runtime.FindSystem<GamePause>();
        _stillHolds = pause is { IsStill: true };
        _pauseDucks = pause is { IsPaused: true };
        _clock += Runtime.Time.UnscaledDeltaTime;
        // The nudge keeps a frame time such as 0.02 s, which is a shade under in single precision, from losing a frame.
        long due = (long)Math.Floor((_clock * SampleRate) + 1e-3) - _framesMixed;
        var gains = CurrentGains();
        while (due > 0)
        {
            int frames = (int)Math.Min(due, BlockFrames);
            due -= frames;
            if (_sinks.Count == 0)
            {
                // Nobody listens (a headless run): the voices only move on. The last piece can still be asked for
                // (LastBlock): the voices as they stand before it are kept, to mix it from them when it is.
                if (due == 0)
                {
                    _voices.CopyTo(_unheardVoices, 0);
                    _unheardGains = gains;
                    _unheardFrames = frames;
                    _lastBlockSamples = frames * Channels;
                }
                AdvancePiece(_voices, gains, frames);
                _framesMixed += frames;
                continue;
            }
            var block = _block.AsSpan(0, frames * Channels);
            MixPiece(_voices, gains, _accumulator, block);
            _framesMixed += frames;
            _unheardFrames = 0;
            _lastBlockSamples = block.Length;
            for (int i = 0; i < _sinks.Count; i++)
            {
                _sinks[i].Write(block);
            }
        }
    }

    /// <summary>
    /// Mixes the next <c>interleaved.Length / 2</c> stereo frames of every playing voice into
    /// <paramref name="interleaved"/> and advances the voices; sums beyond full scale are clipped, not wrapped.
    /// </summary>
    public void Mix(Span<short> interleaved)
    {
        if (interleaved.Length % Channels != 0)
        {
            throw new ArgumentException("a stereo buffer holds an even number of samples", nameof(interleaved));
        }
        var gains = CurrentGains();
        int offset = 0;
        while (offset < interleaved.Length)
        {
            int samples = Math.Min(interleaved.Length - offset, _accumulator.Length);
            MixPiece(_voices, gains, _accumulator, interleaved.Slice(offset, samples));
            _framesMixed += samples / Channels;
            offset += samples;
        }
    }

    // The last piece of a frame nobody listened to, mixed now from the voices as they stood before it.
    private void MixUnheard()
    {
        int frames = _unheardFrames;
        _unheardFrames = 0;
        MixPiece(_unheardVoices, _unheardGains, _accumulator, _block.AsSpan(0, frames * Channels));
    }

    /// <summary>The buses' gains and whether the effects are held, as the settings stand now.</summary>
    private BusGains CurrentGains()
    {
        float master = Muted ? 0f : 1f;
        float music = master * _musicVolume * (MusicDucked || _pauseDucks ? DuckGain : 1f);
        return new BusGains(music, master * _effectsVolume, EffectsPaused || _stillHolds);
    }

    /// <summary>Mixes <paramref name="output"/> (interleaved) from <paramref name="voices"/>, advancing them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MixPiece(Voice[] voices, BusGains gains, float[] accumulator, Span<short> output)
    {
        int frames = output.Length / Channels;
        var sum = accumulator.AsSpan(0, output.Length);
        sum.Clear();
        for (int v = 0; v < voices.Length; v++)
        {
            ref var voice = ref voices[v];
            if (!TakeGains(ref voice, gains, out float targetLeft, out float targetRight))
            {
                continue;
            }
            MixVoice(ref voice, sum, frames, targetLeft, targetRight);
            if (voice.Clip is not null)
            {
                voice.GainLeft = targetLeft;
                voice.GainRight = targetRight;
            }
        }
        for (int i = 0; i < output.Length; i++)
        {
            float s = sum[i] * 32767f;
            output[i] = s >= 32767f ? short.MaxValue : s <= -32768f ? short.MinValue : (short)s;
        }
    }

    /// <summary>
    /// Leaves <paramref name="voices"/> as mixing <paramref name="frames"/> frames from them would (where each is in its
    /// clip, which have ended, their gains) without working out a sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AdvancePiece(Voice[] voices, BusGains gains, int frames)
    {
        for (int v = 0; v < voices.Length; v++)
        {
            ref var voice = ref voices[v];
            if (!TakeGains(ref voice, gains, out float targetLeft, out float targetRight))
            {
                continue;
            }
            AdvanceVoice(ref voice, frames);
            if (voice.Clip is not null)
            {
                voice.GainLeft = targetLeft;
                voice.GainRight = targetRight;
            }
        }
    }

    /// <summary>
    /// The gains <paramref name="voice"/> moves to over a piece; false when it does not play in it (no clip, or held
    /// on the effects bus after fading out). A voice's first piece starts at its gains.
    /// </summary>
    private static bool TakeGains(ref Voice voice, BusGains gains, out float targetLeft, out float targetRight)
    {
        targetLeft = 0f;
        targetRight = 0f;
        if (voice.Clip is null)
        {
            return false;
        }
        bool held = gains.EffectsHeld && voice.Bus == AudioBus.Effects;
        float bus = held ? 0f : voice.Bus == AudioBus.Music ? gains.Music : gains.Effects;
        var (left, right) = PanGains(voice.Pan);
        targetLeft = bus * voice.Volume * left;
        targetRight = bus * voice.Volume * right;
        if (held && voice.GainLeft == 0f && voice.GainRight == 0f)
        {
            // Fully faded out while paused: hold the voice where it is.
            return false;
        }
        if (!voice.Started)
        {
            // A new voice starts at its gain; the clip's own attack shapes its beginning.
            voice.GainLeft = targetLeft;
            voice.GainRight = targetRight;
            voice.Started = true;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MixVoice(ref Voice voice, Span<float> sum, int frames, float targetLeft, float targetRight)
    {
        var data = voice.Clip!.Data;
        int length = data.Length;
        double position = voice.Position;
        double step = voice.Step;
        float gainLeft = voice.GainLeft;
        float gainRight = voice.GainRight;
        float slopeLeft = (targetLeft - gainLeft) / frames;
        float slopeRight = (targetRight - gainRight) / frames;
        bool loops = voice.Loop;
        for (int i = 0; i < frames; i++)
        {
            int index = (int)position;
            float fraction = (float)(position - index);
            int next = index + 1;
            if (next >= length)
            {
                next = loops ? 0 : index;
            }
            float sample = data[index] + ((data[next] - data[index]) * fraction);
            sum[2 * i] += sample * gainLeft;
            sum[(2 * i) + 1] += sample * gainRight;
            gainLeft += slopeLeft;
            gainRight += slopeRight;
            if (!MoveOn(ref position, step, length, loops))
            {
                End(ref voice);
                return;
            }
        }
        voice.Position = position;
    }

    /// <summary>Moves <paramref name="voice"/> on by <paramref name="frames"/> frames exactly as <see cref="MixVoice"/> does.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AdvanceVoice(ref Voice voice, int frames)
    {
        int length = voice.Clip!.Data.Length;
        double position = voice.Position;
        double step = voice.Step;
        bool loops = voice.Loop;
        for (int i = 0; i < frames; i++)
        {
            if (!MoveOn(ref position, step, length, loops))
            {
                End(ref voice);
                return;
            }
        }
        voice.Position = position;
    }

    /// <summary>
    /// Moves a play position on by one frame of the mix, wrapping a loop round; false when a clip that does not loop
    /// has ended.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool MoveOn(ref double position, double step, int length, bool loops)
    {
        position += step;
        if (position >= length)
        {
            if (!loops)
            {
                return false;
            }
            position -= length * Math.Floor(position / length);
        }
        return true;
    }

    /// <summary>The music bus's and the effects bus's gains for a piece, and whether the effects are held.</summary>
    private readonly record struct BusGains(float Music, float Effects, bool EffectsHeld);

    /// <summary>Equal-power pan: centre gives each side 1/√2.</summary>
    private static (float Left, float Right) PanGains(float pan)
    {
        float angle = (pan + 1f) * (MathF.PI / 4f);
        return (MathF.Cos(angle), MathF.Sin(angle));
    }

    private static float Gain(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
