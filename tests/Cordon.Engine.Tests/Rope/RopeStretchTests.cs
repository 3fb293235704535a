using System.Numerics;

namespace Cordon.Engine.Tests.Rope;

public class RopeStretchTests
{
    private static float MaxStrain(RopeScene rope)
    {
        float max = 0f;
        for (int k = 0; k < rope.Rope.ParticleCount - 1; k++)
        {
            float rest = rope.Rope.GetRestDistance(k);
            max = MathF.Max(max, (Vector3.Distance(rope.Rope.GetPosition(k), rope.Rope.GetPosition(k + 1)) - rest) / rest);
        }
        return max;
    }

    [Theory]
    [InlineData(10f, 0.1f)]
    [InlineData(50f, 0.1f)]
    [InlineData(50f, 0.5f)]
    public void A_rope_dragged_by_its_head_along_a_zigzag_stays_within_a_hundredth_of_its_rest_length(float speed, float spacing)
    {
        // Root end free, as when the rope is pulled along behind the head; legs of 8 units alternating ±45°.
        var rope = RopeScene.Create(new Vector3(-10f, 0.05f, 0f), new Vector3(0f, 0.05f, 0f), spacing: spacing, attachStart: false);
        float worst = 0f;
        float travelled = 0f;
        rope.Run(150, f =>
        {
            travelled += speed * 0.02f;
            int leg = (int)(travelled / 8f);
            float along = travelled - (leg * 8f);
            float z = leg % 2 == 0 ? along : 8f - along;
            rope.End.Position = new Vector3(travelled * 0.7071f, 0.05f, z * 0.7071f);
            worst = MathF.Max(worst, MaxStrain(rope));
        });
        worst = MathF.Max(worst, MaxStrain(rope));

        Assert.True(worst <= 0.01f, $"a segment stretched by {worst:P2}");
        Assert.True(rope.Rope.GetPosition(0).X > 10f, "the tail should have been dragged along");
    }

    [Theory]
    [InlineData(0.1f, 1.25f)]
    [InlineData(0.25f, 1.5f)]
    [InlineData(0.5f, 1.1f)]
    public void A_rope_held_at_both_ends_further_apart_than_its_length_shares_the_stretch_between_all_its_segments(float spacing, float apart)
    {
        const float Length = 2f;
        var rope = RopeScene.Create(new Vector3(-Length * apart / 2f, 1f, 0f), new Vector3(Length * apart / 2f, 1f, 0f), length: Length, spacing: spacing);

        rope.Run(25);

        // The stretch no pass can take out, spread over the whole rope: the inner segments alike, the two at the held
        // ends (whose correction all goes to their one free particle) at half of that, so none beyond n / (n − 1) of
        // the rope's own, where a pass that shares it badly doubles it in every other segment.
        float whole = (rope.Rope.CalculateLength() / Length) - 1f;
        Assert.InRange(whole, apart - 1.01f, apart - 0.99f);
        int segments = rope.Rope.ParticleCount - 1;
        var strains = new float[segments];
        for (int k = 0; k < segments; k++)
        {
            float rest = rope.Rope.GetRestDistance(k);
            strains[k] = (Vector3.Distance(rope.Rope.GetPosition(k), rope.Rope.GetPosition(k + 1)) - rest) / rest;
        }
        string all = string.Join(", ", strains.Select(x => x.ToString("P1", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.True(strains.Max() <= whole * segments / (segments - 1f) * 1.05f, $"the rope stretched by {whole:P1}, its segments by {all}");
        for (int k = 2; k < segments - 1; k++)
        {
            Assert.True(MathF.Abs(strains[k] - strains[1]) <= 0.05f * whole, $"the inner segments differ: {all}");
        }
    }

    [Fact]
    public void A_rope_hanging_from_one_end_swings_without_gaining_height_and_comes_to_rest()
    {
        // Released level with its pivot: no swing may lift the tail above that height.
        var rope = RopeScene.Create(new Vector3(0f, 5f, 0f), new Vector3(3f, 5f, 0f), length: 3f, attachEnd: false);
        float highest = float.MinValue;
        rope.Run(600, f =>
        {
            if (f > 5)
            {
                highest = MathF.Max(highest, rope.Rope.GetPosition(rope.Rope.ParticleCount - 1).Y);
            }
        });
        rope.Run(1500);

        Assert.True(highest < 5f, $"the tail rose to {highest}");
        var tail = rope.Rope.GetPosition(rope.Rope.ParticleCount - 1);
        Assert.InRange(tail.Y, 1.9f, 2.1f);
        Assert.InRange(rope.Rope.CalculateLength(), 3f * 0.995f, 3f * 1.005f);
    }
}
