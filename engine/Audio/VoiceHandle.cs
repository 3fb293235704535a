namespace Cordon.Engine.Audio;

/// <summary>
/// Names one playing voice of an <see cref="AudioMixer"/>. A handle whose voice has ended (or was taken for another
/// sound) is stale: the mixer ignores it. <see cref="None"/> (the default) names no voice.
/// </summary>
public readonly record struct VoiceHandle(int Slot, int Generation)
{
    public static VoiceHandle None => default;

    /// <summary>False for <see cref="None"/>; true for any handle the mixer gave out (which may since have gone stale).</summary>
    public bool IsSome => Generation != 0;
}
