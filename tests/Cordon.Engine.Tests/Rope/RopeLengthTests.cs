/*
 * Checks how a rope's particle count, rest length and shape answer to a RopeCursor and to tearing,
 * on ropes laid straight between two end objects. Each test builds its own RopeScene, adds the
 * cursor through the beforeRope callback where it needs one, then mixes calls on the rope with
 * runs of fixed steps. Expected particle counts rest on the scene's default spacing of 0.1, so
 * they must change if that default does.
 */
using System.Numerics;
using Cordon.Engine.Rope;

namespace Cordon.Engine.Tests.Rope;

public class RopeLengthTests
{
    [Theory]
    [InlineData(RopeEnd.Start, 0)]
    [InlineData(RopeEnd.End, 0)]
    [InlineData(RopeEnd.Start, 3)]
    public void The_cursor_adds_and_removes_particles_with_both_ends_attached(RopeEnd end, int margin)
    {
        var rope = RopeScene.Create(new Vector3(0f, 0.05f, 0f), new Vector3(4f, 0.05f, 0f), length: 4f, pool: 100,
            beforeRope: o => o.AddComponent(new RopeCursor { End = end, Margin = margin }));
        var cursor = rope.Rope.GetComponent<RopeCursor>()!;
        rope.Run(10);

        foreach (float asked in new[] { 6.37f, 2.05f, 9.9f, 0.42f, 5f })
        {
            // Copied before the change, so the particles afterwards can be measured against the
            // old line.
            var before = rope.Rope.Positions.ToArray();
            float reached = cursor.ChangeLength(asked);

            Assert.Equal(asked, reached, 4);
            Assert.Equal(asked, rope.Rope.RestLength, 4);
            // One particle more than the segments needed: 6.37 / 0.1 gives 63.7, so 64 segments
            // and 65 particles. The 1e-3 keeps a whole quotient such as 5 / 0.1 from being rounded
            // up to 51 segments by float error.
            Assert.Equal((int)MathF.Ceiling((asked / 0.1f) - 1e-3f) + 1, rope.Rope.ParticleCount);
            // Nothing lurches: every particle after the change lies on the rope's line before it.
            foreach (var p in rope.Rope.Positions)
            {
                Assert.True(DistanceToPolyline(p, before) < 1e-4f, $"particle at {p} left the rope's line");
            }
            rope.Run(5);
            Assert.Equal(rope.Start.Position, rope.Rope.GetPosition(0));
            Assert.Equal(rope.End.Position, rope.Rope.GetPosition(rope.Rope.ParticleCount - 1));
        }
    }

    [Fact]
    public void The_cursor_clamps_to_the_pool()
    {
        var rope = RopeScene.Create(new Vector3(0f, 0.05f, 0f), new Vector3(1f, 0.05f, 0f), length: 1f, pool: 30,
            beforeRope: o => o.AddComponent<RopeCursor>());
        var cursor = rope.Rope.GetComponent<RopeCursor>()!;

        // Thirty particles make 29 segments of 0.1, so 2.9 is the longest this pool allows.
        Assert.Equal(2.9f, cursor.ChangeLength(100f), 4);
        Assert.Equal(30, rope.Rope.ParticleCount);
        Assert.Equal(2.9f, cursor.ChangeLength(3.5f), 4);

        // A negative request ends at zero length, but two particles remain, one for each
        // attachment.
        Assert.Equal(0f, cursor.ChangeLength(-5f), 4);
        Assert.Equal(2, rope.Rope.ParticleCount);
        rope.Run(3);
        Assert.Equal(rope.Start.Position, rope.Rope.GetPosition(0));
        Assert.Equal(rope.End.Position, rope.Rope.GetPosition(1));

        Assert.Equal(0.25f, cursor.ChangeLength(0.25f), 4);
        // 0.25 / 0.1 is 2.5, so three segments and four particles.
        Assert.Equal(4, rope.Rope.ParticleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => cursor.ChangeLength(float.NaN));
    }

    [Fact]
    public void Paying_out_a_taut_rope_lowers_its_strain_without_moving_it()
    {
        var rope = RopeScene.Create(new Vector3(0f, 0.05f, 0f), new Vector3(5f, 0.05f, 0f), length: 4f,
            beforeRope: o => o.AddComponent<RopeCursor>());
        rope.Run(20);
        float strain = rope.Rope.CalculateLength() / rope.Rope.RestLength;
        Assert.True(strain > 1.2f, $"strain {strain}");

        rope.Rope.GetComponent<RopeCursor>()!.ChangeLength(4.4f);

        // No step runs after the change, so the measured length is unchanged and only the divisor
        // grows from 4 to 4.4: a strain of 1.25 would drop to about 1.14.
        Assert.Equal(strain * 4f / 4.4f, rope.Rope.CalculateLength() / rope.Rope.RestLength, 3);
    }

    [Fact]
    public void Tearing_parts_the_rope_only_while_the_switch_is_on()
    {
        var rope = RopeScene.Create(new Vector3(0f, 0.05f, 0f), new Vector3(2f, 0.05f, 0f), length: 2f);
        rope.Rope.TearResistance = 0.3f;
        // Ten frames of 0.2 leave the ends 4 apart on a rope of rest length 2, far past the tear
        // resistance, yet nothing parts while the switch is off.
        rope.Run(10, f => rope.End.Position += new Vector3(0.2f, 0f, 0f));
        Assert.False(rope.Rope.IsTorn);
        Assert.True(rope.Rope.CalculateLength() / rope.Rope.RestLength > 1.5f);
        float rest = rope.Rope.RestLength;

        rope.Rope.TearingEnabled = true;
        rope.Run(1);

        Assert.True(rope.Rope.IsTorn);
        Assert.Equal(1, rope.Rope.TearCount);
        // Single throws unless exactly one segment is broken, so it also checks that the tear did
        // not spread.
        int broken = Enumerable.Range(0, rope.Rope.ParticleCount - 1).Single(k => !rope.Rope.IsSegmentIntact(k));
        Assert.True(rope.Rope.RestLength < rest);

        // Both pieces stay simulated: each end keeps its attachment and the pieces relax to their rest length.
        rope.Run(100);
        Assert.Equal(rope.Start.Position, rope.Rope.GetPosition(0));
        Assert.Equal(rope.End.Position, rope.Rope.GetPosition(rope.Rope.ParticleCount - 1));
        float gap = Vector3.Distance(rope.Rope.GetPosition(broken), rope.Rope.GetPosition(broken + 1));
        // With the ends 4 apart and about 1.9 of rest length left in the pieces, some 2.1 must lie
        // open once they have relaxed.
        Assert.True(gap > 2f, $"the pieces should have parted, gap {gap}");
        Assert.True(rope.Rope.CalculateLength() / rope.Rope.RestLength < 1.01f);
    }

    private static float DistanceToPolyline(Vector3 p, Vector3[] line)
    {
        // Stays at MaxValue when the line has fewer than two points, which fails the caller's
        // check.
        float best = float.MaxValue;
        for (int i = 0; i < line.Length - 1; i++)
        {
            float t = SignedDistance.ClosestOnSegment(p, line[i], line[i + 1]);
            best = MathF.Min(best, Vector3.Distance(p, Vector3.Lerp(line[i], line[i + 1], t)));
        }
        return best;
    }
}
