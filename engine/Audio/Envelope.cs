namespace Cordon.Engine.Audio;

/// <summary>
/// Loudness of a sound over its life, 0 to 1: a linear rise over <see cref="Attack"/>, a fall to
/// <see cref="Sustain"/> over <see cref="Decay"/>, and a linear fade to 0 over the last <see cref="Release"/> seconds of
/// the sound. With <see cref="Exponential"/> the fall after the attack is an exponential decay with time constant
/// <see cref="Decay"/> instead (a struck or plucked sound). All times in seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release, bool Exponential = false)
{
    /// <summary>Full loudness from start to end, with 2 ms edges so that nothing clicks.</summary>
    public static Envelope Flat => new(0.002f, 0f, 1f, 0.002f);

    /// <summary>A struck sound: rises over <paramref name="attack"/>, then dies away with time constant <paramref name="decay"/>.</summary>
    public static Envelope Strike(float attack, float decay) => new(attack, decay, 0f, 0.004f, Exponential: true);

    /// <summary>Gain at <paramref name="time"/> seconds into a sound of <paramref name="duration"/> seconds.</summary>
    public float GainAt(float time, float duration)
    {
        float gain;
        if (time < Attack)
        {
            gain = time / Attack;
        }
        else if (Exponential)
        {
            gain = Decay > 0f ? MathF.Exp(-(time - Attack) / Decay) : 1f;
        }
        else if (time < Attack + Decay)
        {
            gain = 1f - ((1f - Sustain) * ((time - Attack) / Decay));
        }
        else
        {
            gain = Sustain;
        }
        float left = duration - time;
        if (Release > 0f && left < Release)
        {
            gain *= MathF.Max(0f, left / Release);
        }
        return gain;
    }
}
