/*
 * Checks the physics world's sphere casts, ray casts, overlap tests and box queries against
 * colliders placed at known positions, so that expected distances can be worked out by hand. Each
 * test builds its own PhysicsFixture, adds colliders through it and queries f.World; no state
 * passes between tests. Moved transforms and destroyed objects are queried after f.Step(), while
 * switching a collider on or off is checked with no step between. The table-driven sweep takes its
 * rows from SweepCases and its collider from Target. Two small sinks at the end receive box query
 * results, one keeping the colliders and one only counting.
 */
using System.Numerics;
using Cordon.Engine.Physics;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// The sweep target sits alone on this layer, so a mask can select exactly it or leave out
    /// exactly it.
    /// </summary>
    private const int TargetLayer = 8;

    /// <summary>
    /// Crosses 4 shapes with 9 names into 36 rows. The names are matched as strings by the switch
    /// in Sphere_cast_cases, and "hit" has no case there: it runs on the defaults. A misspelt name
    /// would therefore run as a plain hit.
    /// </summary>
    public static TheoryData<string, string> SweepCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var shape in new[] { "box", "sphere", "capsule", "mesh" })
        {
            foreach (var name in new[] { "hit", "miss", "graze-in", "graze-out", "inside", "too-short", "layer-out", "trigger-ignored", "trigger-included" })
            {
                data.Add(shape, name);
            }
        }
        return data;
    }

    /// <summary>
    /// The last arm catches "mesh" and also any unknown shape name, so a new shape needs its own
    /// arm or it is silently tested as a quad.
    /// </summary>
    private static Collider Target(PhysicsFixture f, string shape, bool trigger) => shape switch
    {
        // Each presents a surface facing the caster one unit in front of z = 5, except the mesh, which is the plane z = 5.
        "box" => f.Box(new Vector3(0, 0, 5), new Vector3(2, 2, 2), TargetLayer, trigger),
        "sphere" => f.Sphere(new Vector3(0, 0, 5), 1f, TargetLayer, trigger),
        "capsule" => f.Capsule(new Vector3(0, 0, 5), 1f, 4f, TargetLayer, trigger),
        _ => f.Quad(new Vector3(0, 0, 5), 1f, TargetLayer, trigger),
    };

    [Theory]
    [MemberData(nameof(SweepCases))]
    public void Sphere_cast_cases(string shape, string name)
    {
        var f = new PhysicsFixture();
        // The prefix makes a trigger collider for both "trigger-ignored" and "trigger-included";
        // the two differ only in the query's trigger setting.
        var target = Target(f, shape, trigger: name.StartsWith("trigger", StringComparison.Ordinal));
        float front = shape == "mesh" ? 5f : 4f;
        const float radius = 0.5f;
        Vector3 origin = Vector3.Zero;
        float reach = 10f;
        var mask = LayerMask.Of(TargetLayer);
        var triggers = QueryTriggers.UseDefault;
        bool expectHit = true;
        // The distance is how far the sphere's centre travels before its surface touches: 4 - 0.5
        // = 3.5 for the solid shapes and 5 - 0.5 = 4.5 for the mesh.
        float? expectDistance = front - radius;
        switch (name)
        {
            case "miss":
                origin = new Vector3(3f, 0, 0);
                expectHit = false;
                break;
            case "graze-in":
                // Sphere target: a sideways offset just inside the sum of radii still touches it.
                origin = new Vector3(1.49f, 0, 0);
                // No single distance fits here. At 1.49 to the side, the box is met by its edge at
                // about 3.90, the round target only at about 4.83, since sqrt(1.5² - 1.49²) is
                // about 0.17 and 5 - 0.17 = 4.83.
                expectDistance = null;
                break;
            case "graze-out":
                // The target reaches 1 sideways and the cast sphere 0.5, so 1.51 passes just
                // outside their sum of 1.5.
                origin = new Vector3(1.51f, 0, 0);
                expectHit = false;
                break;
            case "inside":
                // Starts at the target's centre, or on the plane of the mesh, so the sphere
                // overlaps before it moves and the last branch of the checks applies.
                origin = new Vector3(0, 0, 5f);
                expectDistance = 0f;
                break;
            case "too-short":
                // Stops 0.1 before contact: 3.4 against 3.5, or 4.4 against 4.5 for the mesh.
                // Reach is measured for the centre, not for the sphere's leading edge.
                reach = front - radius - 0.1f;
                expectHit = false;
                break;
            case "layer-out":
                mask = LayerMask.Everything.Without(TargetLayer);
                expectHit = false;
                break;
            case "trigger-ignored":
                triggers = QueryTriggers.Ignore;
                expectHit = false;
                break;
            case "trigger-included":
                triggers = QueryTriggers.Collide;
                break;
        }

        bool hit = f.World.SphereCast(origin, radius, Vector3.UnitZ, reach, mask, out var result, triggers);

        Assert.Equal(expectHit, hit);
        if (!expectHit)
        {
            return;
        }
        Assert.Same(target, result.Collider);
        if (expectDistance is { } distance)
        {
            Assert.Equal(distance, result.Distance, 2);
        }
        // A distance of zero means the sphere already overlapped at the start. There is then no
        // surface contact to describe, so the cast reports its own origin as the point and the
        // reversed direction as the normal.
        if (result.Distance > 0f)
        {
            Assert.True(result.Normal.Z < 0f, $"normal {result.Normal} should face the caster");
            // Clamping leaves a point unchanged only if it is within the bounds, so this tests the
            // target's bounding box, widened by 0.01 for rounding, and not its exact surface.
            var slack = new Vector3(0.01f);
            Assert.True(
                Vector3.Clamp(result.Point, target.BoundsMin - slack, target.BoundsMax + slack) == result.Point,
                $"point {result.Point} should lie on the target");
        }
        else
        {
            Assert.Equal(origin, result.Point);
            Assert.Equal(-Vector3.UnitZ, result.Normal);
        }
    }

    [Fact]
    public void Sphere_cast_reports_the_nearest_of_several_and_an_overlap_first()
    {
        var f = new PhysicsFixture();
        // The far box is added first, so a cast that returned the first collider added would fail.
        var far = f.Box(new Vector3(0, 0, 8), Vector3.One);
        var near = f.Box(new Vector3(0, 0, 4), Vector3.One);

        Assert.True(f.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 20f, LayerMask.Everything, out var hit));
        Assert.Same(near, hit.Collider);
        // The near box spans z 3.5 to 4.5, so the centre travels 3.5 - 0.5 = 3.
        Assert.Equal(3f, hit.Distance, 2);

        // Starts inside the far box, which spans 7.5 to 8.5, and heads for the near one; the
        // overlap at distance 0 must win.
        Assert.True(f.World.SphereCast(new Vector3(0, 0, 7.8f), 0.5f, -Vector3.UnitZ, 20f, LayerMask.Everything, out hit));
        Assert.Same(far, hit.Collider);
        Assert.Equal(0f, hit.Distance);
    }

    [Fact]
    public void Ray_cast_skips_a_collider_holding_its_origin_and_finds_the_ground_below()
    {
        var f = new PhysicsFixture();
        var ground = f.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // The capsule spans y 0 to 2, so the ray's origin at 0.01 is just inside its lower tip,
        // while the ground's top face is at y = 0, only 0.01 below the origin.
        var body = f.Capsule(new Vector3(0, 1, 0), 0.5f, 2f);

        Assert.True(f.World.RayCast(new Vector3(0, 0.01f, 0), -Vector3.UnitY, 2.5f, out var hit));

        Assert.Same(ground, hit.Collider);
        Assert.Equal(0.01f, hit.Distance, 4);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.NotSame(body, hit.Collider);
    }

    [Fact]
    public void Colliders_follow_their_transforms_at_the_next_refresh()
    {
        var f = new PhysicsFixture();
        var sphere = f.Sphere(new Vector3(0, 0, 5), 1f);
        sphere.Transform.Position = new Vector3(20, 0, 5);
        sphere.Transform.LocalScale = new Vector3(2, 2, 2);

        f.Step();

        Assert.False(f.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 10f, LayerMask.Everything, out _));
        Assert.True(f.World.SphereCast(new Vector3(20, 0, 0), 0.5f, Vector3.UnitZ, 10f, LayerMask.Everything, out var hit));
        // The scale of 2 doubles the radius to 2, which gives 5 - 2 - 0.5 = 2.5.
        Assert.Equal(2.5f, hit.Distance, 2);
        Assert.Equal(2f, sphere.WorldRadius);

        var sink = new ListSink([]);
        // The moved sphere starts at x = 18, so this box reaches 0.5 into it. The second query
        // covers the old place, which must be empty.
        f.World.QueryBox(new Vector3(17, -1, 4), new Vector3(18.5f, 1, 6), LayerMask.Everything, ref sink);
        Assert.Equal([sphere], sink.Found);
        sink.Found.Clear();
        f.World.QueryBox(new Vector3(-1, -1, 4), new Vector3(1, 1, 6), LayerMask.Everything, ref sink);
        Assert.Empty(sink.Found);
    }

    [Fact]
    public void Disabled_and_destroyed_colliders_are_not_found()
    {
        var f = new PhysicsFixture();
        var a = f.Box(new Vector3(0, 0, 5), Vector3.One);
        var b = f.Box(new Vector3(0, 0, 8), Vector3.One);

        a.Enabled = false;
        Assert.True(f.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 20f, LayerMask.Everything, out var hit));
        Assert.Same(b, hit.Collider);

        b.SceneObject.Destroy();
        f.Step();
        Assert.False(f.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 20f, LayerMask.Everything, out _));
        // One collider is disabled and the other destroyed, so the count covers neither kind.
        Assert.Equal(0, f.World.ColliderCount);

        a.Enabled = true;
        Assert.True(f.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 20f, LayerMask.Everything, out hit));
        Assert.Same(a, hit.Collider);
    }

    [Fact]
    public void Overlaps_report_each_touched_collider_once()
    {
        var f = new PhysicsFixture();
        // Its near face is at x = 0.9, inside the unit sphere. The quad at z = -0.9 is inside too,
        // while the small sphere begins at z = 2.5.
        var box = f.Box(new Vector3(1.4f, 0, 0), Vector3.One);
        var quad = f.Quad(new Vector3(0, 0, -0.9f), 1f);
        f.Sphere(new Vector3(0, 0, 3), 0.5f);
        var results = new Collider?[4];

        int count = f.World.OverlapSphere(Vector3.Zero, 1f, LayerMask.Everything, results);

        Assert.Equal(2, count);
        Assert.Contains(box, results);
        Assert.Contains(quad, results);

        // This thin capsule runs along z through the quad and into the small sphere, and passes
        // 0.8 clear of the box.
        count = f.World.OverlapCapsule(new Vector3(0, 0, -1), new Vector3(0, 0, 3), 0.1f, LayerMask.Everything, results);
        Assert.Equal(2, count);
    }

    [Fact]
    public void A_mesh_collider_sees_a_changed_mesh_only_after_it_is_assigned_again()
    {
        var f = new PhysicsFixture();
        var collider = f.Quad(new Vector3(0, 0, 5), 1f);
        var mesh = collider.SharedMesh!;
        int version = collider.ShapeVersion;

        // The mesh is rewritten in place, the way a rope renderer updates it, moving the square aside.
        mesh.Set([new(9, -1, 0), new(11, -1, 0), new(11, 1, 0), new(9, 1, 0)], [0, 1, 2, 0, 2, 3]);
        f.Step();
        // The old square is still hit after a step: the collider answers from what it took in at
        // the last assignment, not from the live mesh.
        Assert.True(f.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 10f, LayerMask.Everything, out _));
        Assert.False(f.World.SphereCast(new Vector3(10, 0, 0), 0.5f, Vector3.UnitZ, 10f, LayerMask.Everything, out _));

        // Assigning the same object again is not a no-op: it makes the collider read the mesh anew
        // and raises ShapeVersion by one. Skipping equal references in the setter would break
        // this.
        collider.SharedMesh = mesh;

        Assert.Equal(version + 1, collider.ShapeVersion);
        Assert.False(f.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 10f, LayerMask.Everything, out _));
        Assert.True(f.World.SphereCast(new Vector3(10, 0, 0), 0.5f, Vector3.UnitZ, 10f, LayerMask.Everything, out var hit));
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.Equal(2, collider.TriangleCount);
        collider.GetWorldTriangle(0, out var a, out _, out _);
        // The corner (9, -1, 0) is local to the mesh; the object's position adds 5 to z.
        Assert.Equal(new Vector3(9, -1, 5), a);
    }

    [Fact]
    public void Casts_allocate_nothing()
    {
        var f = new PhysicsFixture();
        f.Box(new Vector3(0, 0, 5), Vector3.One);
        f.Quad(new Vector3(1, 0, 4), 1f);
        f.Capsule(new Vector3(-1, 0, 4), 0.5f, 2f);
        var results = new Collider?[8];
        var sink = new CountSink();
        void Queries()
        {
            // A radius of 2 and a reach of 4 bring the box, quad and capsule all into the sweep,
            // so each shape's code is measured.
            f.World.SphereCast(Vector3.Zero, 2f, Vector3.UnitZ, 4f, LayerMask.Everything, out _);
            f.World.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, out _);
            f.World.OverlapSphere(new Vector3(0, 0, 4), 1f, LayerMask.Everything, results);
            f.World.QueryBox(new Vector3(-2, -2, 2), new Vector3(2, 2, 6), LayerMask.Everything, ref sink);
        }
        // Runs once before measuring, so that one-time costs of a first call are not counted.
        Queries();

        Assert.Equal(0, Cordon.Tests.Shared.Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                Queries();
            }
        }));
    }

    /// <summary>
    /// Copies of this struct share the one list, so Found can be read and cleared between queries.
    /// </summary>
    private struct ListSink(List<Collider> found) : IColliderSink
    {
        public List<Collider> Found = found;

        public readonly void Add(Collider collider) => Found.Add(collider);
    }

    /// <summary>
    /// Counts rather than collects, since a growing list would itself allocate and spoil the
    /// measurement. The count is held in the struct, so it must be passed by ref to accumulate.
    /// </summary>
    private struct CountSink : IColliderSink
    {
        public int Count;

        public void Add(Collider collider) => Count++;
    }
}
