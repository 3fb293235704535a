namespace Template.Samples.DI;

/// <summary>Which of the four movement keys are held this frame (W up, S down, D right, A left).</summary>
public sealed class InputData
{
    public bool IsUp { get; set; }

    public bool IsDown { get; set; }

    public bool IsRight { get; set; }

    public bool IsLeft { get; set; }
}
