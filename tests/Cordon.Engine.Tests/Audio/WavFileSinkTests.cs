/*
 * Writes a short stereo recording through the sink, then reads the raw bytes back and checks
 * header fields and samples at their fixed offsets. Each test instance works in its own temporary
 * folder, which Dispose removes.
 */
using System.Buffers.Binary;
using Cordon.Engine.Audio;

namespace Cordon.Engine.Tests.Audio;

public sealed class WavFileSinkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cordon-wav-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void The_file_holds_a_pcm_header_with_the_final_sizes_and_the_samples_in_order()
    {
        // The "made" folder does not exist yet, so Create has to make the missing folders.
        string path = Path.Combine(_folder, "made", "run.wav");
        using (var sink = WavFileSink.Create(path))
        {
            sink.Write([1, -1, 300, -300]);
            sink.Write([short.MaxValue, short.MinValue]);
            // Six interleaved values over two channels are three frames.
            Assert.Equal(3, sink.FramesWritten);
        }

        // Read only after the sink is disposed, when the header must carry the final sizes.
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(WavFileSink.HeaderBytes + 12, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: 44 + 12 - 8 = 48 here.
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal((uint)AudioMixer.SampleRate, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(12u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        var samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i))));
        Assert.Equal(new short[] { 1, -1, 300, -300, short.MaxValue, short.MinValue }, samples);
    }
}
