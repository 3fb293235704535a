/*
 * Checks that tween objects can be reserved ahead and passed back to the Tween methods for reuse.
 * A reserve comes from the runtime's TweenSystem and stays inactive until a Tween call on its own
 * target takes it. The tests tell reuse from replacement by object identity, by positions after
 * whole frames and by bytes allocated. Start supplies a runtime with a single box, already ticked
 * once.
 */
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Tweens;
using Cordon.Tests.Shared;

namespace Cordon.Engine.Tests.Reuse;

public sealed class ReusedTweenTests
{
    private const float Frame = 0.25f;

    private static (GameRuntime Runtime, SceneObject Box) Start()
    {
        var runtime = new GameRuntime();
        SceneObject box = null!;
        runtime.LoadScene(new SceneDefinition("tweens", scene => box = scene.CreateObject("Box")));
        // The box is created by the scene's callback, so it must have run by the end of this tick
        // for the returned box not to be null.
        runtime.Tick(Frame);
        return (runtime, box);
    }

    [Fact]
    public void A_reserve_changes_nothing_and_once_reused_runs_like_a_new_tween_from_where_the_target_is()
    {
        var (runtime, box) = Start();
        var tweens = TweenSystem.Of(runtime);
        var reserve = tweens.ReservePosition(box.Transform);
        box.Transform.Position = new Vector3(0f, 1f, 0f);
        runtime.Tick(Frame);
        Assert.False(reserve.IsActive);
        Assert.Equal(new Vector3(0f, 1f, 0f), box.Transform.Position);

        int completed = 0;
        var tween = box.Transform.TweenPosition(new Vector3(8f, 1f, 0f), 1f, reserve).OnComplete(() => completed++);
        Assert.Same(reserve, tween);
        // As a new one: made this frame, it first moves in the next.
        Assert.Equal(new Vector3(0f, 1f, 0f), box.Transform.Position);
        runtime.Ticks(2, Frame);
        // Half of the 1 s has passed (2 × 0.25), yet X is 6 of 8, three quarters of the way: the
        // default easing is not linear and starts fast.
        Assert.Equal(6f, box.Transform.Position.X, 4);
        runtime.Ticks(2, Frame);
        Assert.Equal(new Vector3(8f, 1f, 0f), box.Transform.Position);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completed);

        // Reused again once ended; the earlier completion callback is gone.
        box.Transform.TweenPosition(new Vector3(0f, 1f, 0f), 0.5f, tween);
        // Three frames give 0.75 s, enough to end the 0.5 s tween; a callback left from the first
        // use would raise completed to 2.
        runtime.Ticks(3, Frame);
        Assert.Equal(new Vector3(0f, 1f, 0f), box.Transform.Position);
        Assert.Equal(1, completed);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void A_running_tween_or_one_of_another_target_is_not_reused()
    {
        var (runtime, box) = Start();
        var other = box.Scene.CreateObject("Other");
        var running = box.Transform.TweenLookAt(new Vector3(1f, 0f, 1f), 1f);
        var elsewhere = TweenSystem.Of(runtime).ReserveLookAt(other.Transform);

        // A tween that can't be reused is left as it was, and the call returns another object.
        // Callers must therefore keep the returned tween, not the one they passed in.
        Assert.NotSame(running, box.Transform.TweenLookAt(new Vector3(-1f, 0f, 1f), 1f, running));
        Assert.NotSame(elsewhere, box.Transform.TweenLookAt(new Vector3(-1f, 0f, 1f), 1f, elsewhere));
        Assert.True(running.IsActive);
        Assert.False(elsewhere.IsActive);
    }

    [Fact]
    public void Reusing_tweens_again_and_again_allocates_nothing()
    {
        var (runtime, box) = Start();
        var tweens = TweenSystem.Of(runtime);
        var move = tweens.ReservePosition(box.Transform);
        var turn = tweens.ReserveLookAt(box.Transform);
        Action done = () => { };
        var x = new Vector3(3f, 0f, 0f);

        long bytes = Allocations.Steady(() =>
        {
            // Both tweens last one frame and three are ticked, so they have ended before the next
            // pass; a running one would be replaced by a new object. Flipping x gives each pass a
            // real distance to move.
            move = box.Transform.TweenPosition(x, Frame, move).OnComplete(done);
            turn = box.Transform.TweenLookAt(x * 2f, Frame, turn);
            x = -x;
            runtime.Ticks(3, Frame);
        });

        Assert.Equal(0, bytes);
    }
}
