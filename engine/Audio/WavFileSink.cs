using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Cordon.Engine.Audio;

/// <summary>
/// Writes the mix to a WAV file (16-bit PCM stereo at <see cref="AudioMixer.SampleRate"/>) as it is made. The header's
/// sizes are brought up to date on <see cref="Dispose"/>, so the file is complete once the sink is closed.
/// </summary>
public sealed class WavFileSink : IAudioSink, IDisposable
{
    /// <summary>Bytes before the samples.</summary>
    public const int HeaderBytes = 44;

    private readonly FileStream _file;
    private readonly byte[] _swap;
    private long _dataBytes;
    private bool _closed;

    private WavFileSink(FileStream file)
    {
        _file = file;
        // Only a big-endian machine needs to turn the samples round before writing.
        _swap = BitConverter.IsLittleEndian ? [] : new byte[AudioMixer.BlockFrames * AudioMixer.Channels * 2];
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, 0);
        _file.Write(header);
    }

    /// <summary>Path of the file being written.</summary>
    public string Path => _file.Name;

    /// <summary>Sample frames written so far.</summary>
    public long FramesWritten => _dataBytes / (AudioMixer.Channels * 2);

    /// <summary>Creates (or replaces) the WAV file at <paramref name="path"/>, making its folder if needed.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public static WavFileSink Create(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string full = System.IO.Path.GetFullPath(path);
        if (System.IO.Path.GetDirectoryName(full) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }
        return new WavFileSink(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));
    }

    public void Write(ReadOnlySpan<short> interleaved)
    {
        if (_closed)
        {
            return;
        }
        if (_swap.Length == 0)
        {
            _file.Write(MemoryMarshal.AsBytes(interleaved));
        }
        else
        {
            for (int i = 0; i < interleaved.Length; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(_swap.AsSpan(2 * i), interleaved[i]);
            }
            _file.Write(_swap, 0, interleaved.Length * 2);
        }
        _dataBytes += interleaved.Length * 2L;
    }

    /// <summary>Writes the final sizes into the header and closes the file.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, _dataBytes);
        _file.Position = 0;
        _file.Write(header);
        _file.Dispose();
    }

    private static void WriteHeader(Span<byte> header, long dataBytes)
    {
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        const int channels = AudioMixer.Channels;
        const int rate = AudioMixer.SampleRate;
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], 36 + data);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], rate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], rate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], data);
    }
}
