using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Physics;
using MVornUtils.ExtensionMethods;

namespace Cordon.Framework.Tests.Extensions;

public class GroundTestTests
{
    private readonly GameRuntime _runtime = new();

    // A floor whose top face is at y = 0, tilted by `tilt` degrees about z through the origin.
    private void Floor(float tilt = 0f)
    {
        var floor = _runtime.Scene.CreateObject("floor");
        floor.Transform.Rotation = Rotations.Euler(0f, 0f, tilt);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 1f, 20f);
        box.Center = new Vector3(0f, -0.5f, 0f);
    }

    // A capsule (radius 0.5, height 2) whose bottom point is `gap` above the point (0, groundY, 0).
    private CapsuleCollider Capsule(float gap, float groundY = 0f)
    {
        var body = _runtime.Scene.CreateObject("capsule");
        body.Transform.Position = new Vector3(0f, groundY + gap + 1f, 0f);
        return body.AddComponent<CapsuleCollider>();
    }

    [Theory]
    [InlineData(0.005f, true)]
    [InlineData(0.015f, false)]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void A_capsule_on_flat_ground_is_grounded_within_a_hundredth_below_its_bottom(float gap, bool grounded)
    {
        Floor();
        Assert.Equal(grounded, Capsule(gap).IsGrounded(45f));
    }

    [Theory]
    [InlineData(0.005f, true)]
    [InlineData(0.015f, false)]
    public void A_sphere_on_flat_ground_is_grounded_within_a_hundredth_below_its_bottom(float gap, bool grounded)
    {
        Floor();
        var ball = _runtime.Scene.CreateObject("ball");
        ball.Transform.Position = new Vector3(0f, gap + 0.5f, 0f);
        Assert.Equal(grounded, ball.AddComponent<SphereCollider>().IsGrounded(45f));
    }

    [Fact]
    public void A_capsule_on_a_surface_steeper_than_its_slope_limit_is_not_grounded()
    {
        Floor(tilt: 50f);
        // Touching the slope at its bottom point: the surface is there, but too steep.
        var capsule = Capsule(0.005f);
        Assert.False(capsule.IsGrounded(45f));
        Assert.True(capsule.IsGrounded(60f));
    }

    [Fact]
    public void On_a_gentle_slope_the_allowance_grows_with_the_tilt()
    {
        // On a 30° slope the allowance is R / cos 30° − R + 0.02 = 0.097 for R = 0.5; the ray starts 0.01 up.
        Floor(tilt: 30f);
        Assert.True(Capsule(0.08f).IsGrounded(45f));
        Assert.False(Capsule(0.095f).IsGrounded(45f));
    }

    [Fact]
    public void The_world_radius_follows_the_scale()
    {
        // On a 30° slope a capsule of world radius 1 allows 1 / cos 30° − 1 + 0.02 = 0.175, one of radius 0.5 only 0.097.
        Floor(tilt: 30f);
        var small = Capsule(0.15f);
        Assert.False(small.IsGrounded(45f));

        var big = _runtime.Scene.CreateObject("big");
        big.Transform.LocalScale = new Vector3(2f);
        big.Transform.Position = new Vector3(0f, 0.15f + 2f, 0f);
        Assert.True(big.AddComponent<CapsuleCollider>().IsGrounded(45f));
    }

    [Fact]
    public void Nothing_below_means_not_grounded()
    {
        var lonely = _runtime.Scene.CreateObject("lonely").AddComponent<SphereCollider>();
        Assert.False(lonely.IsGrounded(45f));
    }

    [Fact]
    public void The_ground_test_allocates_nothing()
    {
        Floor();
        var capsule = Capsule(0.005f);
        Assert.True(capsule.IsGrounded(45f));
        bool all = true;
        Assert.Equal(0, Cordon.Tests.Shared.Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                all &= capsule.IsGrounded(45f);
            }
        }));
        Assert.True(all);
    }
}
