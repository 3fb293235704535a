/*
 * Checks when the start menu shows its view and that it announces the level start exactly once,
 * whether by tap, by bound control or after the squash animation. The Menu helper builds scene 1
 * with a StartCounter that listens on the signal bus, loads it and hands back the live objects.
 * Tests then drive pointer and frames through the fixture and compare the counter. One test builds
 * its own scene, because it needs the pointer down before the level loads.
 */
using System.Numerics;
using Cordon.Engine.SceneGraph;
using Cordon.Framework.Tests.Levels;
using Template.Scripts.DI;
using Template.Scripts.Ui;

namespace Cordon.Framework.Tests.Ui;

public class StartMenuTests
{
    /// <summary>Counts the level starts it hears.</summary>
    private sealed class StartCounter : InjectedMono
    {
        public int Starts { get; private set; }

        /// <summary>
        /// Subscribing at sync start puts the listener in place before a tap in the first frame can
        /// fire the signal.
        /// </summary>
        public override void OnSyncStart() => SignalBus!.Sub<StartMenu.OnStartLevel>(_ => Starts++);
    }

    private static (FlowFixture Fixture, StartMenu Menu, SceneObject View, StartCounter Counter) Menu(bool isTap = true, bool squash = false)
    {
        var fixture = FlowFixture.Create(2, (scene, index) =>
        {
            if (index != 1)
            {
                return;
            }
            scene.CreateObject("Counter").AddComponent<StartCounter>();
            var holder = scene.CreateObject("StartMenu");
            var menu = holder.AddComponent<StartMenu>();
            menu.IsTap = isTap;
            var view = scene.CreateObject("View", holder);
            // The view begins hidden, so if it is active later, the menu has shown it.
            view.SetActive(false);
            menu.View = view;
            if (squash)
            {
                menu.SquashObject = scene.CreateObject("Hint", view).Transform;
            }
        });
        fixture.Load(1);
        var menu = fixture.Scene.FindFirst<StartMenu>()!;
        return (fixture, menu, menu.View!, fixture.Scene.FindFirst<StartCounter>()!);
    }

    [Fact]
    public void The_screen_shows_a_frame_after_the_first_and_the_first_release_starts_the_level_once()
    {
        var (fixture, menu, view, counter) = Menu();
        Assert.False(view.ActiveSelf);
        fixture.Tick();
        Assert.True(view.ActiveSelf);

        fixture.Tap(new Vector2(10f, 10f));
        // The second tap meets a menu that has already started the level, so the count must stay
        // at 1.
        fixture.Tap(new Vector2(10f, 10f));

        Assert.Equal(1, counter.Starts);
        Assert.False(view.ActiveSelf);
        Assert.False(menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_released_before_the_screen_shows_still_starts_the_level()
    {
        var fixture = FlowFixture.Create(2, (scene, index) =>
        {
            if (index == 1)
            {
                scene.CreateObject("Counter").AddComponent<StartCounter>();
                var holder = scene.CreateObject("StartMenu");
                var view = scene.CreateObject("View", holder);
                view.SetActive(false);
                holder.AddComponent<StartMenu>().View = view;
            }
        });
        // Down before the level's first frame, up in it: released in the frame the scene loads.
        fixture.Runtime.Input.SetPointer(Vector2.One, true);
        fixture.Tick();
        // Goes to the runtime directly so that the release can be set between the load and the
        // next tick.
        fixture.Runtime.LoadScene(1);
        fixture.Runtime.Input.SetPointer(Vector2.One, false);
        fixture.Tick();

        Assert.Equal(1, fixture.Scene.FindFirst<StartCounter>()!.Starts);
        // Extra frames give a delayed show the chance to happen; the view must not appear once the
        // level has started. The pattern below also passes if the view no longer exists.
        fixture.Tick(3);
        Assert.False(fixture.Scene.FindObject("View") is { ActiveInHierarchy: true });
    }

    [Fact]
    public void With_tap_off_only_a_bound_control_starts_the_level()
    {
        var (fixture, menu, _, counter) = Menu(isTap: false);
        fixture.Tap(new Vector2(10f, 10f));
        Assert.Equal(0, counter.Starts);

        // OnClick starts the level even with IsTap off, and the repeated call shows that the
        // once-only rule covers this route too.
        menu.OnClick();
        menu.OnClick();

        Assert.Equal(1, counter.Starts);
    }

    [Fact]
    public void The_squash_plays_before_the_start_and_taps_during_it_do_not_start_again()
    {
        var (fixture, menu, _, counter) = Menu(squash: true);
        var hint = menu.SquashObject!;
        fixture.Tick();

        fixture.Tap(Vector2.One);
        fixture.Tick();
        Assert.Equal(0, counter.Starts);
        // The changed scale proves that the animation is running, so the next tap really falls
        // inside it.
        Assert.NotEqual(Vector3.One, hint.LocalScale);
        fixture.Tap(Vector2.One);

        // The count begins at 3 to cover frames already run since the first tap. The limit of 100
        // makes a menu that never starts fail the assertion below instead of looping forever.
        int frames = 3;
        while (counter.Starts == 0 && frames++ < 100)
        {
            fixture.Tick();
        }
        Assert.Equal(1, counter.Starts);
        // The start may come up to three frames after the nominal duration, but not before it.
        Assert.InRange(frames, StartMenu.SquashDuration / FlowFixture.FrameTime, StartMenu.SquashDuration / FlowFixture.FrameTime + 3);
        // The hint must end at its full scale, not at the last squashed value.
        Assert.Equal(Vector3.One, hint.LocalScale);
        fixture.Tap(Vector2.One);
        Assert.Equal(1, counter.Starts);
    }
}
