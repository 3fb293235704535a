using System.Buffers.Binary;
using System.Text;

namespace Cordon.Window.Tests.Support;

/// <summary>A 16-bit PCM WAV file read whole: its format and its samples (interleaved by channel).</summary>
public sealed class Wav
{
    private Wav(int channels, int sampleRate, short[] samples)
    {
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public short[] Samples { get; }

    /// <summary>Sample frames (one sample of each channel).</summary>
    public int Frames => Samples.Length / Channels;

    public double Seconds => Frames / (double)SampleRate;

    /// <summary>Reads <paramref name="path"/>; fails the test when it is not a 16-bit PCM WAV.</summary>
    public static Wav Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 44, $"{path}: {bytes.Length} bytes is no WAV file");
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20)));
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22));
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, size);
        var samples = new short[size / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i)));
        }
        return new Wav(channels, rate, samples);
    }

    /// <summary>Root-mean-square level of the samples from <paramref name="from"/> to <paramref name="to"/> seconds.</summary>
    public double Rms(double from, double to)
    {
        int first = Math.Clamp((int)(from * SampleRate) * Channels, 0, Samples.Length);
        int last = Math.Clamp((int)(to * SampleRate) * Channels, first, Samples.Length);
        double sum = 0;
        for (int i = first; i < last; i++)
        {
            sum += Samples[i] * (double)Samples[i];
        }
        return last > first ? Math.Sqrt(sum / (last - first)) : 0;
    }

    /// <summary>The level of each <paramref name="window"/> seconds of the file, in order.</summary>
    public IReadOnlyList<double> Levels(double window)
    {
        var levels = new List<double>();
        for (double at = 0; at + window <= Seconds; at += window)
        {
            levels.Add(Rms(at, at + window));
        }
        return levels;
    }
}
