using System.Runtime.Intrinsics;

namespace Cordon.Engine.Mathematics;

/// <summary>The lane widths this processor runs in hardware, found once at start-up.</summary>
public static class LaneWidths
{
    /// <summary>The widest width the processor runs in hardware (scalar when it has no vector unit the runtime uses).</summary>
    public static readonly LaneWidth Widest =
        Vector512.IsHardwareAccelerated ? LaneWidth.Bits512
        : Vector256.IsHardwareAccelerated ? LaneWidth.Bits256
        : Vector128.IsHardwareAccelerated ? LaneWidth.Bits128
        : LaneWidth.Scalar;

    /// <summary>Every width the processor runs in hardware, narrowest first, scalar included.</summary>
    public static IReadOnlyList<LaneWidth> Supported { get; } = Enum.GetValues<LaneWidth>().Where(IsAccelerated).ToArray();

    /// <summary>Whether <paramref name="width"/> runs in hardware here (scalar always does).</summary>
    public static bool IsAccelerated(LaneWidth width) => width switch
    {
        LaneWidth.Scalar => true,
        LaneWidth.Bits128 => Vector128.IsHardwareAccelerated,
        LaneWidth.Bits256 => Vector256.IsHardwareAccelerated,
        LaneWidth.Bits512 => Vector512.IsHardwareAccelerated,
        _ => false,
    };
}
