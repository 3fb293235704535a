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
        // A segment on the core line counts as on the -z side of it: one that stops there on its way across is not missed.
        { "stops on it coming from -z", new(-1f, 0.5f, -0.5f), new(1f, 0.5f, -0.5f), new(-1f, 0.5f, 0f), new(1f, 0.5f, 0f), false },
        { "goes on from it to +z", new(-1f, 0.5f, 0f), new(1f, 0.5f, 0f), new(-1f, 0.5f, 0.5f), new(1f, 0.5f, 0.5f), true },
        { "goes back from it to -z", new(-1f, 0.5f, 0f), new(1f, 0.5f, 0f), new(-1f, 0.5f, -0.5f), new(1f, 0.5f, -0.5f), false },
        { "stops on it coming from +z", new(-1f, 0.5f, 0.5f), new(1f, 0.5f, 0.5f), new(-1f, 0.5f, 0f), new(1f, 0.5f, 0f), true },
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

    [Theory]
    [InlineData(8, 0.25f)]
    [InlineData(8, 0.1f)]
    [InlineData(20, 0.25f)]
    public void A_rope_dragged_at_50_units_a_second_against_a_thin_post_stays_on_its_side_and_reports_the_post(int substeps, float spacing)
    {
        var rope = RopeScene.Create(new Vector3(-1.5f, 0.05f, 0f), new Vector3(1.5f, 0.05f, 0f), spacing: spacing);
        rope.Solver.Substeps = substeps;
        var post = rope.AddCapsule("Post", new Vector3(0.07f, 1f, 0.6f), 0.03f, 2f);
        var contacts = new List<int>();
        rope.Solver.ContactsReported += (_, step) =>
        {
            foreach (var contact in step.Contacts)
            {
                contacts.Add(contact.ColliderIndex);
            }
        };
        // Pulled from both ends onto a post thinner than itself, the rope may press into it, short of its core.
        using var monitor = new RopeCrossingMonitor(rope.Solver, tolerance: 0.03f);
        // Both ends at 50 units a second past the post, a unit a frame, and on for three more frames.
        rope.Run(4, f =>
        {
            rope.Start.Position = new Vector3(-1.5f, 0.05f, f + 1f);
            rope.End.Position = new Vector3(1.5f, 0.05f, f + 1f);
        });

        Assert.True(monitor.CrossingEvents == 0, $"crossings: {monitor.ParticleCrossings} particle, {monitor.SegmentCrossings} segment, {monitor.SweepCrossings} swept, deepest {monitor.DeepestPenetration}");
        Assert.Contains(post.Index, contacts);
        // Whatever lies across the post's x still lies behind it.
        var positions = rope.Rope.Positions;
        for (int i = 0; i < positions.Length - 1; i++)
        {
            var a = positions[i];
            var b = positions[i + 1];
            if ((a.X - 0.07f) * (b.X - 0.07f) <= 0f && a.X != b.X)
            {
                float z = a.Z + ((b.Z - a.Z) * ((0.07f - a.X) / (b.X - a.X)));
                Assert.True(z < 0.6f, $"segment {i} lies across the post's line at z {z}, beyond the post at 0.6");
            }
        }
    }

    [Theory]
    [InlineData(20)]
    [InlineData(1)]
    public void A_rope_carried_through_a_post_by_both_its_ends_is_counted_once_as_crossing_it(int substeps)
    {
        // One segment held at both ends: nothing in it is free to be stopped, so the attachments carry it through.
        var rope = RopeScene.Create(new Vector3(-0.4f, 0.5f, 0f), new Vector3(0.4f, 0.5f, 0f), spacing: 1f);
        rope.Solver.Substeps = substeps;
        Assert.Equal(2, rope.Rope.ParticleCount);
        rope.AddCapsule("Post", new Vector3(0f, 1f, 0.5f), 0.03f, 2f);
        using var monitor = new RopeCrossingMonitor(rope.Solver);
        rope.Run(3, f =>
        {
            float z = f == 0 ? 0f : 1f;
            rope.Start.Position = new Vector3(-0.4f, 0.5f, z);
            rope.End.Position = new Vector3(0.4f, 0.5f, z);
        });

        Assert.Equal(1, monitor.SweepCrossings);
        Assert.Equal(1, monitor.CrossingEvents);
    }
}
