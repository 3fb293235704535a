namespace Cordon.Engine.Audio;

/// <summary>Receives the mixer's output as it is made: an audio device's stream, a WAV file, a test's capture.</summary>
public interface IAudioSink
{
    /// <summary>
    /// Takes <paramref name="interleaved"/>: 16-bit stereo frames (left, right, left, …) at <see cref="AudioMixer.SampleRate"/>.
    /// The span is only valid during the call.
    /// </summary>
    void Write(ReadOnlySpan<short> interleaved);
}
