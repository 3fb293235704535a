/*
 * Exercises the sound synthesiser: the sine approximation, the seeded noise, the envelopes, and
 * the builder's chain from placed layers to a finished clip. The tests build short clips in memory
 * and read back their samples, peak and content hash. SignChanges stands in for a pitch meter in
 * the glide test.
 */
using Cordon.Engine.Audio;

namespace Cordon.Engine.Tests.Audio;

public class ClipBuilderTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    [InlineData(0.25)]
    [InlineData(0.4)]
    [InlineData(0.5)]
    [InlineData(0.77)]
    [InlineData(0.999)]
    public void The_builders_sine_follows_the_true_sine(double phase)
    {
        // Phase counts turns, not radians, so 0.25 is the crest. The tolerance of 0.002 is
        // absolute and leaves room for an approximated sine.
        Assert.Equal(Math.Sin(2 * Math.PI * phase), ClipBuilder.Sine((float)phase), 0.002);
    }

    [Fact]
    public void The_same_calls_give_the_same_samples_and_another_seed_other_samples()
    {
        // The seed goes only to the noise layer, so that layer alone accounts for the different
        // hash of seed 6. Normalize comes after Echo because the added echoes change the peak; in
        // this order the finished clip peaks at 0.8.
        static SoundClip Make(uint seed) => new ClipBuilder(0.2f)
            .Tone(0f, 0.2f, Waveform.Saw, 200f, 800f, 0.5f, Envelope.Strike(0.01f, 0.05f), vibratoHz: 5f, vibratoDepth: 0.1f)
            .Noise(0.05f, 0.1f, 0.4f, Envelope.Flat, seed, 3000f, 500f, 100f)
            .Echo(0.03f, 0.4f)
            .Normalize(0.8f)
            .Build("test");

        var first = Make(5);
        Assert.Equal(first.ContentHash(), Make(5).ContentHash());
        Assert.True(first.Samples.SequenceEqual(Make(5).Samples));
        Assert.NotEqual(first.ContentHash(), Make(6).ContentHash());
        Assert.Equal(0.8f, first.Peak, 5);
    }

    [Fact]
    public void A_tone_sits_where_it_was_placed_and_its_pitch_glides_from_low_to_high()
    {
        var clip = new ClipBuilder(1f).Tone(0.25f, 0.5f, Waveform.Square, 100f, 400f, 1f, Envelope.Flat).Build("glide");
        var samples = clip.Samples;
        Assert.All(samples[..(int)(0.25f * clip.SampleRate)].ToArray(), s => Assert.Equal(0f, s));
        Assert.All(samples[(int)(0.75f * clip.SampleRate)..].ToArray(), s => Assert.Equal(0f, s));
        // A square changes sign twice a period: count the changes in the tone's first and last tenth of a second.
        int early = SignChanges(samples.Slice((int)(0.26f * clip.SampleRate), clip.SampleRate / 10));
        int late = SignChanges(samples.Slice((int)(0.64f * clip.SampleRate), clip.SampleRate / 10));
        // Near 0.31 s a linear glide is at about 136 Hz, or 27 changes in a tenth of a second;
        // near 0.69 s it is at about 364 Hz, or 73. An exponential glide fits both ranges too.
        Assert.InRange(early, 20, 30);
        Assert.InRange(late, 60, 80);
    }

    [Fact]
    public void An_envelope_rises_falls_to_its_sustain_and_fades_out_at_the_end()
    {
        // Rise 0.1 s, fall 0.2 s, sustain 0.5, fade 0.1 s, on a note of 1 s. At 0.2 s the fall is
        // half done, giving 0.75; at 0.95 s the fade is half done, giving 0.25.
        var envelope = new Envelope(0.1f, 0.2f, 0.5f, 0.1f);
        Assert.Equal(0f, envelope.GainAt(0f, 1f));
        Assert.Equal(0.5f, envelope.GainAt(0.05f, 1f), 5);
        Assert.Equal(1f, envelope.GainAt(0.1f, 1f), 5);
        Assert.Equal(0.75f, envelope.GainAt(0.2f, 1f), 5);
        Assert.Equal(0.5f, envelope.GainAt(0.6f, 1f), 5);
        Assert.Equal(0.25f, envelope.GainAt(0.95f, 1f), 5);
        Assert.Equal(0f, envelope.GainAt(1f, 1f), 5);
        var strike = Envelope.Strike(0f, 0.1f);
        Assert.Equal(MathF.Exp(-1f), strike.GainAt(0.1f, 1f), 5);
    }

    [Fact]
    public void Noise_with_one_seed_repeats_and_spreads_over_the_whole_range()
    {
        var a = new SynthNoise(42);
        var b = new SynthNoise(42);
        float low = 1f;
        float high = -1f;
        for (int i = 0; i < 10000; i++)
        {
            float x = a.Next();
            Assert.Equal(x, b.Next());
            low = MathF.Min(low, x);
            high = MathF.Max(high, x);
        }
        Assert.True(low < -0.99f && high > 0.99f && high < 1f, $"{low}..{high}");
    }

    /// <summary>
    /// NaN has its own row because every ordered comparison with it is false, so a plain "seconds
    /// &lt;= 0" check would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(61f)]
    [InlineData(float.NaN)]
    public void A_clip_of_no_length_or_too_long_is_refused(float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new ClipBuilder(seconds));
    }

    private static int SignChanges(ReadOnlySpan<float> samples)
    {
        int changes = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            // A pair with a zero in it does not count, so silence next to a tone adds no changes.
            if (MathF.Sign(samples[i]) != MathF.Sign(samples[i - 1]) && samples[i] != 0f && samples[i - 1] != 0f)
            {
                changes++;
            }
        }
        return changes;
    }
}
