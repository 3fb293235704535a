/*
 * Checks that the rope solver gives identical results whichever register width it computes with.
 * Play runs one scripted scene at a given width and records the bits of every particle position
 * after each frame. The theory plays it once as scalar, then at each supported width, and compares
 * frame by frame. Each call builds its own RopeScene, so runs share no state and the width is the
 * only thing that changes between them.
 */
using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rope;

namespace Cordon.Engine.Tests.Rope;

public class RopeLaneWidthTests
{
    public enum Ends
    {
        Both,
        StartOnly,
        Neither,
    }

    public static TheoryData<Ends, int> Ropes() => new()
    {
        // Pools that fill no register exactly, one that fills 512-bit registers, and a rope of two particles.
        { Ends.Both, 37 },
        { Ends.Both, 64 },
        { Ends.Both, 2 },
        { Ends.StartOnly, 29 },
        { Ends.Neither, 23 },
    };

    /// <summary>
    /// The same scene played at every width the processor runs: a rope dragged through a post, a box and a sphere
    /// on the ground, reeled in and paid out, torn once. Every particle's bits after every frame.
    /// </summary>
    private static List<int[]> Play(LaneWidth width, Ends ends, int pool)
    {
        var rope = RopeScene.Create(
            new Vector3(-1.5f, 0.3f, 0f),
            new Vector3(1.5f, 0.3f, 0f),
            length: (pool - 1) * 0.1f,
            pool: pool,
            attachStart: ends != Ends.Neither,
            attachEnd: ends == Ends.Both,
            beforeRope: o => o.AddComponent<RopeCursor>());
        rope.Solver.LaneWidth = width;
        rope.Solver.Substeps = 8;
        rope.AddCapsule("Post", new Vector3(0f, 1f, 0.6f), 0.05f, 2f);
        rope.AddBox("Box", new Vector3(-0.8f, 0.5f, -0.7f), new Vector3(0.4f, 1f, 0.4f));
        var cursor = rope.Rope.GetComponent<RopeCursor>()!;
        var frames = new List<int[]>();
        rope.Run(150, f =>
        {
            // The end swings across the post's line at z = 0.6: it reaches z = 1.5 near frame 22
            // and is back near 0 at frame 45, while x shrinks steadily.
            rope.End.Position = new Vector3(1.5f - (f * 0.01f), 0.3f, 1.5f * MathF.Sin(f * 0.07f));
            if (f % 10 == 5)
            {
                // Eight calls, at frames 5 to 75, ask for 0.25 more each; seven, at 85 to 145, ask
                // for 0.3 less each.
                cursor.ChangeLength(rope.Rope.RestLength + (f < 80 ? 0.25f : -0.3f));
            }
            // Tearing is on for frame 120 alone, so it happens at the same point of the script at
            // every width.
            rope.Rope.TearingEnabled = f == 120;
            rope.Rope.TearResistance = 0.02f;
            var bits = new int[rope.Rope.ParticleCount * 3];
            for (int i = 0; i < rope.Rope.ParticleCount; i++)
            {
                var p = rope.Rope.GetPosition(i);
                // Raw bits are stricter than comparing floats: 0 and -0 count as different, and a
                // NaN matches only its own bits.
                bits[(3 * i) + 0] = BitConverter.SingleToInt32Bits(p.X);
                bits[(3 * i) + 1] = BitConverter.SingleToInt32Bits(p.Y);
                bits[(3 * i) + 2] = BitConverter.SingleToInt32Bits(p.Z);
            }
            frames.Add(bits);
        });
        return frames;
    }

    [Theory]
    [MemberData(nameof(Ropes))]
    public void Every_register_width_moves_the_rope_to_the_same_bits(Ends ends, int pool)
    {
        var scalar = Play(LaneWidth.Scalar, ends, pool);
        Assert.True(LaneWidths.Supported.Count >= 2, "no vector width runs in hardware here: nothing to compare");
        // Scalar is among the supported widths, so it is played a second time, which also shows
        // that the scene itself repeats exactly.
        foreach (var width in LaneWidths.Supported)
        {
            var played = Play(width, ends, pool);
            Assert.Equal(scalar.Count, played.Count);
            for (int f = 0; f < scalar.Count; f++)
            {
                // SequenceEqual compares lengths too, so a run that tears or pays out into a
                // different number of particles fails here.
                Assert.True(scalar[f].AsSpan().SequenceEqual(played[f]), $"{width}: frame {f} differs from the scalar run");
            }
        }
    }

    [Fact]
    public void A_width_the_processor_lacks_is_refused_and_the_default_is_the_widest()
    {
        var rope = RopeScene.Create(new Vector3(-1f, 0.05f, 0f), new Vector3(1f, 0.05f, 0f));
        Assert.Equal(LaneWidths.Widest, rope.Solver.LaneWidth);
        Assert.Contains(LaneWidth.Scalar, LaneWidths.Supported);
        // The setter itself must throw, before a step can run at a width that isn't supported.
        Assert.Throws<ArgumentOutOfRangeException>(() => rope.Solver.LaneWidth = (LaneWidth)3);
    }
}
