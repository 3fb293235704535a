using System.Runtime.CompilerServices;

namespace Cordon.Engine.Audio;

/// <summary>
/// Synthesises a <see cref="SoundClip"/>: oscillators with pitch slides and vibrato, seeded noise, envelopes, simple
/// filters and an echo, summed into one mono buffer. Every operation is plain single-precision arithmetic in a fixed
/// order with the builder's own sine, so the same calls give the same samples on every run. Times are seconds from
/// the clip's start, frequencies hertz, amplitudes linear (1 is full scale).
/// </summary>
public sealed class ClipBuilder
{
    private const float TwoPi = 6.2831855f;

    private readonly float[] _samples;

    /// <summary>An empty (silent) clip of <paramref name="seconds"/> at <paramref name="sampleRate"/> frames a second.</summary>
    public ClipBuilder(float seconds, int sampleRate = AudioMixer.SampleRate)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f || seconds > 60f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clip lasts more than 0 and at most 60 seconds");
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        SampleRate = sampleRate;
        _samples = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    public int SampleRate { get; }

    /// <summary>Length in sample frames.</summary>
    public int Length => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Duration => _samples.Length / (float)SampleRate;

    /// <summary>The samples so far, for inspection.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>
    /// Adds an oscillator from <paramref name="start"/> for <paramref name="duration"/> seconds whose pitch glides
    /// (evenly in octaves) from <paramref name="fromHz"/> to <paramref name="toHz"/>, shaped by <paramref name="envelope"/>;
    /// <paramref name="vibratoHz"/> and <paramref name="vibratoDepth"/> (share of the pitch) wobble it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ClipBuilder Tone(float start, float duration, Waveform wave, float fromHz, float toHz, float amplitude, Envelope envelope,
        float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        if (fromHz <= 0f || toHz <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(fromHz), "tone frequencies must be above 0 Hz");
        }
        var (first, count) = Span(start, duration);
        if (count == 0)
        {
            return this;
        }
        float rate = SampleRate;
        // A constant ratio per sample gives a glide that is even in octaves.
        float step = MathF.Pow(toHz / fromHz, 1f / count);
        float frequency = fromHz;
        float phase = 0f;
        float vibratoPhase = 0f;
        float vibratoStep = vibratoHz / rate;
        var gains = new EnvelopeSteps(envelope, duration, rate);
        for (int i = 0; i < count; i++)
        {
            _samples[first + i] += amplitude * gains.Next() * Oscillator(wave, phase);
            float f = frequency;
            if (vibratoDepth != 0f)
            {
                f *= 1f + (vibratoDepth * Sine(vibratoPhase));
                vibratoPhase = Wrap(vibratoPhase + vibratoStep);
            }
            phase = Wrap(phase + (f / rate));
            frequency *= step;
        }
        return this;
    }

    /// <summary>Adds one note of <paramref name="hz"/> (no glide): a shorthand of <see cref="Tone"/>.</summary>
    public ClipBuilder Note(float start, float duration, Waveform wave, float hz, float amplitude, Envelope envelope) =>
        Tone(start, duration, wave, hz, hz, amplitude, envelope);

    /// <summary>
    /// Adds seeded white noise from <paramref name="start"/> for <paramref name="duration"/> seconds, shaped by
    /// <paramref name="envelope"/>, through a low-pass filter whose corner glides from <paramref name="fromCutoffHz"/> to
    /// <paramref name="toCutoffHz"/>, and a high-pass filter at <paramref name="highPassHz"/> (0 for none).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ClipBuilder Noise(float start, float duration, float amplitude, Envelope envelope, uint seed,
        float fromCutoffHz = 20000f, float toCutoffHz = 20000f, float highPassHz = 0f)
    {
        var (first, count) = Span(start, duration);
        var noise = new SynthNoise(seed);
        float rate = SampleRate;
        float low = 0f;
        float slow = 0f;
        float highCoefficient = highPassHz > 0f ? Coefficient(highPassHz) : 0f;
        bool glides = fromCutoffHz != toCutoffHz;
        float lowCoefficient = Coefficient(fromCutoffHz);
        var gains = new EnvelopeSteps(envelope, duration, rate);
        for (int i = 0; i < count; i++)
        {
            if (glides)
            {
                lowCoefficient = Coefficient(fromCutoffHz + ((toCutoffHz - fromCutoffHz) * (i / (float)count)));
            }
            low += lowCoefficient * (noise.Next() - low);
            float value = low;
            if (highCoefficient > 0f)
            {
                slow += highCoefficient * (value - slow);
                value -= slow;
            }
            _samples[first + i] += amplitude * gains.Next() * value;
        }
        return this;
    }

    /// <summary>Multiplies the clip by a loudness wave of <paramref name="hz"/>: 1 − <paramref name="depth"/> at its troughs, 1 at its crests.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ClipBuilder Tremolo(float hz, float depth)
    {
        float step = hz / SampleRate;
        float phase = 0f;
        for (int i = 0; i < _samples.Length; i++)
        {
            float wave = 0.5f + (0.5f * Sine(phase));
            _samples[i] *= 1f - (depth * (1f - wave));
            phase = Wrap(phase + step);
        }
        return this;
    }

    /// <summary>One-pole low-pass over the whole clip: softens everything above <paramref name="cutoffHz"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ClipBuilder LowPass(float cutoffHz)
    {
        float a = Coefficient(cutoffHz);
        float y = 0f;
        for (int i = 0; i < _samples.Length; i++)
        {
            y += a * (_samples[i] - y);
            _samples[i] = y;
        }
        return this;
    }

    /// <summary>One-pole high-pass over the whole clip: thins out everything below <paramref name="cutoffHz"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ClipBuilder HighPass(float cutoffHz)
    {
        float a = Coefficient(cutoffHz);
        float y = 0f;
        for (int i = 0; i < _samples.Length; i++)
        {
            y += a * (_samples[i] - y);
            _samples[i] -= y;
        }
        return this;
    }

    /// <summary>Adds repeats <paramref name="delay"/> seconds apart, each <paramref name="feedback"/> times the one before.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ClipBuilder Echo(float delay, float feedback)
    {
        int offset = Math.Max(1, (int)MathF.Round(delay * SampleRate));
        for (int i = offset; i < _samples.Length; i++)
        {
            _samples[i] += feedback * _samples[i - offset];
        }
        return this;
    }

    /// <summary>Scales the clip so that its largest sample is <paramref name="peak"/> (a silent clip stays silent).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ClipBuilder Normalize(float peak)
    {
        float largest = 0f;
        foreach (float s in _samples)
        {
            largest = MathF.Max(largest, MathF.Abs(s));
        }
        if (largest > 0f)
        {
            float scale = peak / largest;
            for (int i = 0; i < _samples.Length; i++)
            {
                _samples[i] *= scale;
            }
        }
        return this;
    }

    /// <summary>The finished clip <paramref name="name"/>; the builder must not be used afterwards.</summary>
    public SoundClip Build(string name, bool loops = false) => new(name, _samples, SampleRate, loops);

    /// <summary>One period of <paramref name="wave"/> at <paramref name="phase"/> (0 to 1), −1 to 1.</summary>
    public static float Oscillator(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => Sine(phase),
        Waveform.Triangle => (4f * MathF.Abs(phase - 0.5f)) - 1f,
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Saw => (2f * phase) - 1f,
        Waveform.Pulse => phase < 0.25f ? 1f : -1f,
        _ => 0f,
    };

    /// <summary>
    /// Sine of one turn times <paramref name="phase"/> (0 to 1) by a refined parabola (within 0.1 % of the true sine):
    /// plain arithmetic, so it rounds alike everywhere, unlike the library's sine.
    /// </summary>
    public static float Sine(float phase)
    {
        // Map to −1..1 half-turns: x = 2·phase − 1 runs −π..π after the shift below.
        float x = (2f * phase) - 1f;
        float y = 4f * x * (1f - MathF.Abs(x));
        y = (0.225f * ((y * MathF.Abs(y)) - y)) + y;
        // The parabola above is sin(π·x); sin(2π·phase) = −sin(π·(2·phase − 1)).
        return -y;
    }

    /// <summary>
    /// An envelope's gain sample by sample: the same values as <see cref="Envelope.GainAt"/>, with an exponential decay
    /// carried forward by one multiplication a sample instead of an exponential each.
    /// </summary>
    private struct EnvelopeSteps
    {
        private readonly Envelope _envelope;
        private readonly float _duration;
        private readonly float _rate;
        private readonly float _decayStep;
        private float _decayGain;
        private int _index;

        public EnvelopeSteps(Envelope envelope, float duration, float rate)
        {
            _envelope = envelope;
            _duration = duration;
            _rate = rate;
            _decayStep = envelope.Exponential && envelope.Decay > 0f ? MathF.Exp(-1f / (envelope.Decay * rate)) : 1f;
            _decayGain = 1f;
            _index = 0;
        }

        public float Next()
        {
            float t = _index++ / _rate;
            if (!_envelope.Exponential || t < _envelope.Attack)
            {
                return _envelope.GainAt(t, _duration);
            }
            float gain = _decayGain;
            _decayGain *= _decayStep;
            float left = _duration - t;
            if (_envelope.Release > 0f && left < _envelope.Release)
            {
                gain *= MathF.Max(0f, left / _envelope.Release);
            }
            return gain;
        }
    }

    private static float Wrap(float phase) => phase >= 1f ? phase - MathF.Floor(phase) : phase;

    private float Coefficient(float cutoffHz)
    {
        float c = TwoPi * MathF.Max(1f, cutoffHz) / SampleRate;
        // 1 − e^(−c), written as c / (1 + c) so that no library function is needed and it stays in 0..1.
        return c / (1f + c);
    }

    private (int First, int Count) Span(float start, float duration)
    {
        if (!float.IsFinite(start) || !float.IsFinite(duration) || start < 0f || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(start), $"a part of a clip starts at 0 s or later and lasts 0 s or more (start {start}, duration {duration})");
        }
        int first = Math.Min(_samples.Length, (int)MathF.Round(start * SampleRate));
        int count = Math.Min(_samples.Length - first, (int)MathF.Round(duration * SampleRate));
        return (first, count);
    }
}
