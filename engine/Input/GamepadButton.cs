namespace Cordon.Engine.Input;

/// <summary>Gamepad buttons the game reads, named by their place on the pad (south is A on most pads).</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
}
