using System.Numerics;
using Cordon.Engine.Rope;

namespace Cordon.Engine.Tests.Rope;

public class RopeSweepTests
{
    // A vertical core from y 0 to 2 at the origin; segments move in the ground plane at y 0.5.
    private static readonly Vector3 Bottom = new(0f, 0f, 0f);
    private static readonly Vector3 Top = new(0f, 2f, 0f);

    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, bool> Sweeps() => new()
    {
        { "straight through", new(-1f, 0.5f, -0.5f), new(1f, 0.5f, -0.5f), new(-1f, 0.5f, 0.5f), new(1f, 0.5f, 0.5f), true },
        { "through while turning", new(-1f, 0.5f, -0.2f), new(1f, 0.5f, -0.6f), new(-1f, 0.5f, 0.6f), new(1f, 0.5f, 0.1f), true },
        { "stops short", new(-1f, 0.5f, -0.5f), new(1f, 0.5f, -0.5f), new(-1f, 0.5f, -0.1f), new(1f, 0.5f, -0.1f), false },
        { "turns over far beside it", new(2f, 0.5f, 0.3f), new(3f, 0.5f, 0.3f), new(3f, 0.5f, 0.2f), new(2f, 0.5f, 0.2f), false },
        { "passes beyond its end", new(0.5f, 0.5f, -0.5f), new(2f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(2f, 0.5f, 0.5f), false },
        { "passes over its top", new(-1f, 2.5f, -0.5f), new(1f, 2.5f, -0.5f), new(-1f, 2.5f, 0.5f), new(1f, 2.5f, 0.5f), false },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void A_segment_passes_through_a_core_only_when_its_motion_carries_it_across_within_both(string how, Vector3 a0, Vector3 b0, Vector3 a1, Vector3 b1, bool through)
    {
        Assert.True(through == SignedDistance.SweptThroughCore(a0, b0, a1, b1, Bottom, Top, out float when), how);
        if (through)
        {
            Assert.InRange(when, 0f, 1f);
        }
    }
}
