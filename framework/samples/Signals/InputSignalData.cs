using Template.Scripts.Signal;

namespace Template.Samples.Signals;

/// <summary>The movement keys held in a frame (W up, S down, D right, A left), published by <see cref="InputSignalSystem"/>.</summary>
public record struct InputSignalData : ISignal
{
    public bool IsUp { get; set; }

    public bool IsDown { get; set; }

    public bool IsRight { get; set; }

    public bool IsLeft { get; set; }
}
