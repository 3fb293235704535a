/*
 * Runs the injection and signal samples with scripted keys and compares where their players end
 * up. Both read the same table of held keys and expected offsets, so a change to the table affects
 * both samples. Further tests cover the injected rigid body's message and the memory allocated by
 * steady frames.
 */
using System.Numerics;
using Cordon.Engine.Input;
using Template.Samples;

namespace Cordon.Framework.Tests.Samples;

public sealed class MovementSampleTests
{
    /// <summary>
    /// In frames: 50 of 0.02 s each.
    /// </summary>
    private const int OneSecond = 50;
    /// <summary>
    /// Room for the rounding that builds up over 50 added float steps.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Opposite keys cancel out, and two axes held together each give a full unit: W with D ends at
    /// (1, 1), not at a diagonal of length 1. Space stands for a key that moves nothing.
    /// </summary>
    public static TheoryData<Key[], Vector3> Holds => new()
    {
        { [Key.W, Key.D], new Vector3(1f, 1f, 0f) },
        { [Key.S, Key.A], new Vector3(-1f, -1f, 0f) },
        { [Key.W, Key.S], Vector3.Zero },
        { [Key.A], new Vector3(-1f, 0f, 0f) },
        { [Key.Space], Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void Injection_sample_moves_both_players_one_unit_per_second_along_each_held_axis(Key[] keys, Vector3 expected)
    {
        var run = DemoRun.Load(DemoScenes.Injection);

        // Hold runs one more frame after the release. Movement in that frame would add 0.02, far
        // beyond the tolerance.
        run.Hold(OneSecond, keys);

        AssertNear(DemoScenes.ControllerStart + expected, run.Object("Player").Transform.Position);
        AssertNear(DemoScenes.SingleStart + expected, run.Object("PlayerSingle").Transform.Position);
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void Injection_sample_reports_the_rigid_body_it_was_given_once()
    {
        var run = DemoRun.Load(DemoScenes.Injection);
        run.Tick(10);

        Assert.Equal(["Crate"], run.Messages);
    }

    [Fact]
    public void GetRigidbody_without_a_rigid_body_warns_instead_of_failing()
    {
        var run = DemoRun.Load(DemoScenes.Injection);
        // Crate was already reported during loading, so the new object may add only its warning.
        run.Scene.CreateObject("Bare").AddComponent<Template.Samples.DI.GetRigidbody>();
        run.Tick();

        Assert.Equal(["Crate"], run.Messages);
        Assert.Equal(["GetRigidbody on 'Bare': no rigid body on this object to report"], run.Problems);
    }

    [Theory]
    [MemberData(nameof(Holds))]
    public void Signal_sample_moves_the_player_one_unit_per_second_along_each_held_axis(Key[] keys, Vector3 expected)
    {
        var run = DemoRun.Load(DemoScenes.Signals);

        run.Hold(OneSecond, keys);

        AssertNear(expected, run.Object("Player").Transform.Position);
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void Signal_sample_stops_when_the_keys_are_released()
    {
        var run = DemoRun.Load(DemoScenes.Signals);
        run.Hold(OneSecond / 2, Key.D);
        var stopped = run.Object("Player").Transform.Position;

        run.Tick(OneSecond);

        // Compared without tolerance, since a stopped player must not drift at all.
        Assert.Equal(stopped, run.Object("Player").Transform.Position);
        AssertNear(new Vector3(0.5f, 0f, 0f), stopped);
    }

    [Theory]
    [InlineData(DemoScenes.Injection)]
    [InlineData(DemoScenes.Signals)]
    [InlineData(DemoScenes.Money)]
    public void Steady_frames_allocate_nothing(string scene)
    {
        var run = DemoRun.Load(scene);
        run.Runtime.Input.SetKey(Key.W, true);
        run.Runtime.Input.SetKey(Key.D, true);
        // Work done once, in the first frames with the keys down, is over before the measurement
        // starts.
        run.Tick(5);

        Assert.Equal(0, Cordon.Tests.Shared.Allocations.Steady(() => run.Tick(OneSecond)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
