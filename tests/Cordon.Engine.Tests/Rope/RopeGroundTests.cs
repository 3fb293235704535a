using System.Numerics;
using Cordon.Engine.Rope;

namespace Cordon.Engine.Tests.Rope;

public class RopeGroundTests
{
    [Fact]
    public void A_rope_dropped_on_the_ground_lies_still_without_floating_or_jitter()
    {
        var rope = RopeScene.Create(new Vector3(0f, 1f, 0f), new Vector3(4f, 1f, 0f), length: 6f, attachStart: false, attachEnd: false);
        rope.Run(150);

        var settled = rope.Rope.Positions.ToArray();
        rope.Run(50);

        Assert.InRange(rope.LowestY(), 0.05f - 1e-4f, 0.05f + 1e-4f);
        Assert.InRange(rope.HighestY(), 0.05f - 1e-4f, 0.05f + 1e-4f);
        for (int i = 0; i < settled.Length; i++)
        {
            Assert.True(Vector3.Distance(settled[i], rope.Rope.GetPosition(i)) < 1e-4f, $"particle {i} crept");
        }
    }

    [Fact]
    public void A_rope_pulled_taut_around_a_post_between_pinned_ends_stays_calm_and_wrapped()
    {
        // The rope lies as a flat V with its tip at z −1.03; a post comes from beyond the tip and pushes it out to
        // z 1.5, where the way round is 10 % longer than the rope.
        var rope = RopeScene.Create(new Vector3(-2f, 0.05f, 0f), new Vector3(2f, 0.05f, 0f), length: 4.5f);
        var post = rope.AddCapsule("Post", new Vector3(0f, 1f, -1.5f), 0.1f, 2f);
        rope.Run(50, f => post.Transform.Position += new Vector3(0f, 0f, 0.06f));
        float strain = rope.Rope.CalculateLength() / rope.Rope.RestLength;
        Assert.True(strain > 1.05f, $"strain {strain}");

        rope.Run(100);

        float fastest = 0f;
        for (int i = 0; i < rope.Rope.ParticleCount; i++)
        {
            fastest = MathF.Max(fastest, rope.Rope.GetVelocity(i).Length());
        }
        Assert.True(fastest < 0.5f, $"a taut rope should rest, fastest particle {fastest}");
        Assert.True(post.TryGetWorldShape(out var shape));
        var middle = rope.Rope.GetPosition(rope.Rope.ParticleCount / 2);
        Assert.True(middle.Z > shape.A.Z, "the rope should still be bent round the post's far side");
    }

    [Fact]
    public void A_dragged_rope_stops_soon_after_its_head_stops()
    {
        var rope = RopeScene.Create(new Vector3(0f, 0.05f, 0f), new Vector3(3f, 0.05f, 0f), length: 3f, attachStart: false);
        rope.Run(50, f => rope.End.Position += new Vector3(0.2f, 0f, 0f));
        var tail = rope.Rope.GetPosition(0);
        Assert.True(tail.X > 5f, "the head should have dragged the rope along");

        rope.Run(150);

        float fastest = 0f;
        for (int i = 0; i < rope.Rope.ParticleCount; i++)
        {
            fastest = MathF.Max(fastest, rope.Rope.GetVelocity(i).Length());
        }
        Assert.True(fastest < 0.01f, $"the rope still slides at {fastest} units per second three seconds after the head stopped");
    }

    [Fact]
    public void A_capsule_walking_into_a_resting_rope_pushes_it_without_passing_through()
    {
        var rope = RopeScene.Create(new Vector3(-3f, 0.05f, 0f), new Vector3(3f, 0.05f, 0f), length: 8f);
        // The rope is laid out as a flat V with its tip 2.65 towards −z; the camera man comes from beyond the tip.
        var man = rope.AddCapsule("Camera man", new Vector3(0f, 1f, -5f), 0.4f, 2f, tag: "Camera");
        rope.Run(50);
        float resting = rope.Rope.Positions.ToArray().Min(p => p.Z);
        using var monitor = new RopeCrossingMonitor(rope.Solver);

        // Walks through where the rope lies at 2.5 units per second, for 1.2 s.
        rope.Run(60, f => man.Transform.Position += new Vector3(0f, 0f, 0.05f));

        Assert.Equal(0, monitor.CrossingEvents);
        // The tip lay behind where he stopped; the rope in his path now lies ahead of him.
        Assert.True(resting < man.Transform.Position.Z - 0.5f);
        var inPath = rope.Rope.Positions.ToArray().Where(p => MathF.Abs(p.X) < 0.3f).ToList();
        Assert.NotEmpty(inPath);
        Assert.All(inPath, p => Assert.True(p.Z > man.Transform.Position.Z + 0.2f, $"rope at {p} is not ahead of the camera man at {man.Transform.Position}"));
        Assert.True(man.TryGetWorldShape(out var body));
        Assert.All(rope.Rope.Positions.ToArray(), p => Assert.True(body.Distance(p, out _) > rope.Rope.Radius - 1e-3f, $"rope at {p} is inside the camera man"));
    }

    [Theory]
    [InlineData(10f, 0.05f, 0.1f, 0.05f)]
    [InlineData(4f, 0.05f, 0.1f, 0.05f)]
    // Sparse particles: a post fits between two of them, so only the segment between them can hold it.
    [InlineData(10f, 0.02f, 0.25f, 0.03f)]
    [InlineData(4f, 0.02f, 0.25f, 0.03f)]
    // The head at full stick.
    [InlineData(30f, 0.03f, 0.25f, 0.05f)]
    [InlineData(50f, 0.03f, 0.25f, 0.05f)]
    [InlineData(50f, 0.03f, 0.5f, 0.05f)]
    public void A_rope_dragged_across_thin_posts_wraps_around_them_and_never_crosses(float speed, float postRadius, float spacing, float radius)
    {
        // The root is behind a row of posts; the head runs between two of them and then along a zigzag beyond.
        var rope = RopeScene.Create(new Vector3(0f, radius, -1f), new Vector3(0.5f, radius, -0.5f), length: 0.7f, pool: 200, spacing: spacing,
            beforeRope: o => o.AddComponent<RopeCursor>());
        rope.Rope.Radius = radius;
        for (int i = 0; i < 5; i++)
        {
            rope.AddCapsule($"Post {i}", new Vector3(-2f + i, 1f, 1f), postRadius, 2f);
        }
        var cursor = rope.Rope.GetComponent<RopeCursor>()!;
        using var monitor = new RopeCrossingMonitor(rope.Solver);
        Vector3[] path = [new(0.5f, radius, 4f), new(-3f, radius, 6f), new(3f, radius, 6f), new(-3f, radius, 3f), new(3f, radius, 3f)];
        int leg = 0;
        float highest = 0f;

        rope.Run(400, f =>
        {
            highest = MathF.Max(highest, rope.HighestY());
            var head = rope.End.Position;
            var to = path[Math.Min(leg, path.Length - 1)];
            var step = to - head;
            float move = speed * 0.02f;
            if (step.Length() <= move)
            {
                leg++;
                rope.End.Position = to;
            }
            else
            {
                rope.End.Position = head + (Vector3.Normalize(step) * move);
            }
            // Pays out while taut, as the game does.
            float strain = rope.Rope.CalculateLength() / rope.Rope.RestLength;
            if (strain > 1.02f)
            {
                cursor.ChangeLength(rope.Rope.RestLength + (0.02f * speed * strain));
            }
        });

        Assert.True(monitor.CrossingEvents == 0, $"crossings: {monitor.ParticleCrossings} particles, {monitor.SegmentCrossings} segments, {monitor.SweepCrossings} sweeps, deepest {monitor.DeepestPenetration}");
        // It never climbed over a post's top.
        Assert.True(highest < 1.5f, $"the rope rose to {highest}");
        var points = rope.Rope.Positions.ToArray();
        // How often the rope passes the posts' line in each gap changes parity only if it goes through a post:
        // it entered by the gap between x = 0 and x = 1, so that count is odd and every other one even.
        var passes = new int[6];
        for (int k = 0; k < points.Length - 1; k++)
        {
            float a = points[k].Z - 1f;
            float b = points[k + 1].Z - 1f;
            if ((a < 0f) != (b < 0f))
            {
                float x = points[k].X + ((points[k + 1].X - points[k].X) * (a / (a - b)));
                passes[Math.Clamp((int)MathF.Floor(x) + 3, 0, 5)]++;
            }
        }
        for (int gap = 0; gap < passes.Length; gap++)
        {
            Assert.True(passes[gap] % 2 == (gap == 3 ? 1 : 0), $"passes per gap: {string.Join(", ", passes)}");
        }
    }
}
