namespace Cordon.Engine.Audio;

/// <summary>
/// A finished mono sound: samples from −1 to 1 at <see cref="SampleRate"/> frames a second. Immutable once built, so
/// one clip is shared by every voice that plays it.
/// </summary>
public sealed class SoundClip
{
    private readonly float[] _samples;

    /// <summary>Wraps <paramref name="samples"/> (taken, not copied) as the clip <paramref name="name"/>.</summary>
    public SoundClip(string name, float[] samples, int sampleRate, bool loops = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException($"sound '{name}' has no samples", nameof(samples));
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Loops = loops;
    }

    public string Name { get; }

    /// <summary>Sample frames a second.</summary>
    public int SampleRate { get; }

    /// <summary>Whether the clip is made to repeat seamlessly (its end runs into its start).</summary>
    public bool Loops { get; }

    /// <summary>The samples, −1 to 1.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    public int Length => _samples.Length;

    /// <summary>Length in seconds at the clip's own rate.</summary>
    public float Duration => _samples.Length / (float)SampleRate;

    /// <summary>Largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            float peak = 0f;
            foreach (float s in _samples)
            {
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            return peak;
        }
    }

    /// <summary>A 64-bit FNV-1a hash of the samples' bits: equal for equal samples, for checking that synthesis repeats.</summary>
    public ulong ContentHash()
    {
        ulong hash = 14695981039346656037UL;
        foreach (float s in _samples)
        {
            uint bits = BitConverter.SingleToUInt32Bits(s);
            for (int b = 0; b < 4; b++)
            {
                hash ^= (bits >> (8 * b)) & 0xFF;
                hash *= 1099511628211UL;
            }
        }
        return hash;
    }

    internal float[] Data => _samples;
}
