namespace Cordon.Engine.Audio;

/// <summary>Shape of one period of an oscillator.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,

    /// <summary>A square with a quarter duty cycle: thinner and brighter.</summary>
    Pulse,
}
