using Cordon.Engine.Audio;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>
/// Plays the mixer's blocks on the sound device through a raylib audio stream: each block the mixer makes goes into a
/// queue, and whenever the device has used up one of the stream's buffers it is refilled from the queue (with silence
/// when the queue runs short). The queue holds at most <see cref="MaxQueuedSeconds"/>, so a run that makes sound faster
/// than real time drops its oldest sound rather than falling behind. It decides nothing about what is heard.
/// </summary>
public sealed unsafe class AudioOutput : IAudioSink, IDisposable
{
    /// <summary>Sample frames in each of the stream's buffers (about 46 ms).</summary>
    public const int BufferFrames = 2048;

    /// <summary>Most sound waiting for the device, seconds.</summary>
    public const float MaxQueuedSeconds = 0.25f;

    private readonly AudioMixer _mixer;
    private readonly short[] _queue;
    private readonly short[] _buffer = new short[BufferFrames * AudioMixer.Channels];
    private AudioStream _stream;
    private int _head;
    private int _count;
    private bool _open;

    private AudioOutput(AudioMixer mixer, AudioStream stream)
    {
        _mixer = mixer;
        _stream = stream;
        _queue = new short[(int)(AudioMixer.SampleRate * MaxQueuedSeconds) * AudioMixer.Channels];
        _open = true;
    }

    /// <summary>
    /// Opens the sound device (after the window) and feeds it from <paramref name="mixer"/>. Returns null with
    /// <paramref name="message"/> set to one line when there is no device: the game then plays silently. The audio
    /// library's own start-up messages are kept off the terminal either way.
    /// </summary>
    public static AudioOutput? TryOpen(AudioMixer mixer, out string message)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        message = "";
        try
        {
            bool ready = NativeQuiet.Run(static () =>
            {
                Raylib_cs.Raylib.InitAudioDevice();
                return Raylib_cs.Raylib.IsAudioDeviceReady();
            });
            if (!ready)
            {
                message = "cordon: no sound device; playing without sound";
                return null;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib_cs.Raylib.LoadAudioStream(AudioMixer.SampleRate, 16, AudioMixer.Channels);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                message = "cordon: the sound device refused the game's stream; playing without sound";
                return null;
            }
            Raylib_cs.Raylib.PlayAudioStream(stream);
            var output = new AudioOutput(mixer, stream);
            mixer.AddSink(output);
            return output;
        }
        catch (Exception failure) when (failure is DllNotFoundException or EntryPointNotFoundException)
        {
            message = $"cordon: the sound library is missing ({failure.Message}); playing without sound";
            return null;
        }
    }

    /// <summary>Frames waiting for the device.</summary>
    public int QueuedFrames => _count / AudioMixer.Channels;

    public void Write(ReadOnlySpan<short> interleaved)
    {
        if (!_open)
        {
            return;
        }
        Enqueue(interleaved);
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(_stream))
        {
            Dequeue(_buffer);
            fixed (short* samples = _buffer)
            {
                Raylib_cs.Raylib.UpdateAudioStream(_stream, samples, BufferFrames);
            }
        }
    }

    private void Enqueue(ReadOnlySpan<short> samples)
    {
        int capacity = _queue.Length;
        if (samples.Length >= capacity)
        {
            samples = samples[^capacity..];
        }
        int overflow = _count + samples.Length - capacity;
        if (overflow > 0)
        {
            // Whole frames only, so left and right never swap.
            overflow += overflow % AudioMixer.Channels;
            _head = (_head + overflow) % capacity;
            _count -= overflow;
        }
        int tail = (_head + _count) % capacity;
        int first = Math.Min(samples.Length, capacity - tail);
        samples[..first].CopyTo(_queue.AsSpan(tail));
        samples[first..].CopyTo(_queue);
        _count += samples.Length;
    }

    private void Dequeue(Span<short> target)
    {
        int capacity = _queue.Length;
        int take = Math.Min(target.Length, _count);
        int first = Math.Min(take, capacity - _head);
        _queue.AsSpan(_head, first).CopyTo(target);
        _queue.AsSpan(0, take - first).CopyTo(target[first..]);
        target[take..].Clear();
        _head = (_head + take) % capacity;
        _count -= take;
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        _mixer.RemoveSink(this);
        Raylib_cs.Raylib.StopAudioStream(_stream);
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
