using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rope;

namespace Cordon.Engine.Tests.Rope;

/// <summary>
/// The rope's length and rest length, read many times a frame, against the sums worked out afresh from the particles
/// after every kind of change: steps, length changes that add or remove particles or only stretch a segment, a particle
/// moved by hand, a tear, leaving and re-entering the solver.
/// </summary>
public class RopeLengthReadingTests
{
    private static float SummedLength(RopeActor rope)
    {
        float sum = 0f;
        for (int k = 0; k < rope.ParticleCount - 1; k++)
        {
            if (rope.IsSegmentIntact(k))
            {
                sum += StableMath.Distance(rope.GetPosition(k), rope.GetPosition(k + 1));
            }
        }
        return sum;
    }

    private static float SummedRest(RopeActor rope)
    {
        float sum = 0f;
        for (int k = 0; k < rope.ParticleCount - 1; k++)
        {
            if (rope.IsSegmentIntact(k))
            {
                sum += rope.GetRestDistance(k);
            }
        }
        return sum;
    }

    private static void AssertAsSummed(RopeActor rope, string after)
    {
        // Twice: a second read gives what the first did.
        for (int read = 0; read < 2; read++)
        {
            Assert.True(SummedLength(rope) == rope.CalculateLength(), $"length after {after}: {rope.CalculateLength()}, summed {SummedLength(rope)}");
            Assert.True(SummedRest(rope) == rope.RestLength, $"rest length after {after}: {rope.RestLength}, summed {SummedRest(rope)}");
        }
    }

    [Fact]
    public void Length_and_rest_length_are_the_sums_of_the_moment_after_every_change()
    {
        var scene = RopeScene.Create(new Vector3(0f, 1f, 0f), new Vector3(3f, 1f, 0f), length: 3.5f, pool: 120,
            beforeRope: o => o.AddComponent(new RopeCursor { End = RopeEnd.Start, Margin = 1 }));
        var cursor = scene.Rope.GetComponent<RopeCursor>()!;
        AssertAsSummed(scene.Rope, "the lay-out");
        for (int frame = 0; frame < 40; frame++)
        {
            scene.End.Position += new Vector3(0.03f, 0f, 0.02f);
            scene.Run(1, dt: frame % 2 == 0 ? 0.02f : 0.045f);
            AssertAsSummed(scene.Rope, $"frame {frame}");
            // Small changes only stretch the cursor's segment; larger ones add or remove particles.
            float asked = scene.Rope.RestLength + (frame % 5 == 0 ? 0.35f : frame % 7 == 0 ? -0.4f : 0.013f);
            int particles = scene.Rope.ParticleCount;
            cursor.ChangeLength(asked);
            AssertAsSummed(scene.Rope, $"a length change at frame {frame} ({particles} → {scene.Rope.ParticleCount} particles)");
        }

        scene.Rope.SetPosition(5, scene.Rope.GetPosition(5) + new Vector3(0f, 0.5f, 0f));
        AssertAsSummed(scene.Rope, "a particle moved by hand");

        scene.Rope.TearingEnabled = true;
        scene.Rope.TearResistance = 0f;
        scene.End.Position += new Vector3(2f, 0f, 0f);
        scene.Run(2);
        Assert.True(scene.Rope.IsTorn);
        AssertAsSummed(scene.Rope, "a tear");

        scene.Solver.Enabled = false;
        Assert.Equal(0f, scene.Rope.CalculateLength());
        scene.Solver.Enabled = true;
        AssertAsSummed(scene.Rope, "the solver enabled again");
    }
}
