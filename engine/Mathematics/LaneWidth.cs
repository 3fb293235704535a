namespace Cordon.Engine.Mathematics;

/// <summary>How many floats a vector kernel handles at once: its register width. Every width gives the same bits.</summary>
public enum LaneWidth
{
    /// <summary>One float at a time.</summary>
    Scalar = 1,

    /// <summary>128-bit registers, 4 floats.</summary>
    Bits128 = 4,

    /// <summary>256-bit registers, 8 floats.</summary>
    Bits256 = 8,

    /// <summary>512-bit registers, 16 floats.</summary>
    Bits512 = 16,
}
