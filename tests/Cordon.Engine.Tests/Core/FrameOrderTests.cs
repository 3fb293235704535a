/*
 * Pins the order in which the runtime calls behaviours and systems within a frame, and what
 * happens to that order when objects are activated, destroyed, fail or are replaced along with
 * their scene. Recorder and DrawMarker write into one shared journal, which is compared with an
 * expected sequence, while StepCounter and Thrower only count or throw. LoadScene merely requests
 * a scene: the next Tick builds it, so the tests tick before they look at its objects.
 */
using Cordon.Engine.Core;
using Cordon.Engine.Routines;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    /// <summary>Writes every callback it receives to a shared journal.</summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        public string Tag { get; set; } = "";

        public Action<Recorder>? OnFrameAction { get; set; }

        private void Note(string what) => Journal.Add($"{Tag}.{what}");

        protected internal override void OnCreate() => Note("create");

        protected internal override void OnEnabled() => Note("enable");

        protected internal override void OnFirstFrame()
        {
            Note("first");
            StartRoutine(Steps());
        }

        protected internal override void OnFixedStep() => Note("fixed");

        protected internal override void OnFrame()
        {
            // Noted before the action runs, so whatever the action causes, such as "l.create",
            // lands after this entry.
            Note("frame");
            OnFrameAction?.Invoke(this);
        }

        protected internal override void OnAfterFrame() => Note("after");

        protected internal override void OnDisabled() => Note("disable");

        protected internal override void OnDestroyed() => Note("destroy");

        /// <summary>
        /// Started in the first frame, where it only reaches its first wait and notes nothing. From
        /// the second frame on it resumes twice a frame: after the frame callbacks ("routine") and
        /// after drawing ("endofframe").
        /// </summary>
        private IEnumerator<Wait> Steps()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                Note("routine");
                yield return Wait.EndOfFrame;
                Note("endofframe");
            }
        }
    }

    /// <summary>Draws in the draw phase, so the journal shows where drawing falls.</summary>
    private sealed class DrawMarker(GameRuntime runtime, List<string> journal) : RuntimeSystem(runtime)
    {
        /// <summary>
        /// Run is called once for each of these flags in a frame, so the journal gets three marks
        /// that fix where those phases fall between the behaviours' callbacks.
        /// </summary>
        public override FramePhase Phases => FramePhase.Draw | FramePhase.Tweens | FramePhase.Input;

        protected internal override void Run(FramePhase phase) => journal.Add($"[{phase}]");
    }

    [Fact]
    public void Two_frames_run_in_the_documented_order_with_late_activation_and_mid_frame_destruction()
    {
        var (runtime, log) = Fixtures.Runtime();
        var journal = new List<string>();
        runtime.GetSystem(rt => new DrawMarker(rt, journal));
        SceneObject? late = null;
        runtime.LoadScene(new SceneDefinition("Order", scene =>
        {
            var a = scene.CreateObject("A");
            // Tag and Journal are set after AddComponent, yet "a.create" is expected with its tag
            // in the shared journal: creation callbacks wait until the scene's builder has run.
            // For the same reason the late object can still be deactivated below without being
            // created first.
            a.AddComponent<Recorder>().Tag = "a";
            a.GetComponent<Recorder>()!.Journal = journal;
            var child = scene.CreateObject("B", a);
            var b = child.AddComponent<Recorder>();
            b.Tag = "b";
            b.Journal = journal;
            // b destroys the late object's sibling in its second frame.
            late = scene.CreateObject("L");
            var l = late.AddComponent<Recorder>();
            l.Tag = "l";
            l.Journal = journal;
            late.SetActive(false);
            var d = scene.CreateObject("D");
            var dr = d.AddComponent<Recorder>();
            dr.Tag = "d";
            dr.Journal = journal;
            // The frame callback of b runs before d's: b destroys d in frame 2 before d's frame callback.
            b.OnFrameAction = self =>
            {
                // True in the second tick only, so the destruction and the activation happen once.
                // The destroyed object gets no frame callback from here on, but its disable and
                // destroy callbacks come at the very end of the frame.
                if (self.Runtime.Time.FrameCount == 2)
                {
                    d.Destroy();
                    late!.SetActive(true);
                }
            };
        }));

        runtime.Tick(0.02f);
        runtime.Tick(0.02f);

        string[] expected =
        [
            // Frame 1: creation of the initially active components in hierarchy order, as part of the load.
            "a.create", "a.enable", "b.create", "b.enable", "d.create", "d.enable",
            "a.first", "b.first", "d.first",
            "[Input]",
            "a.fixed", "b.fixed", "d.fixed",
            "a.frame", "b.frame", "d.frame",
            "[Tweens]",
            "a.after", "b.after", "d.after",
            "[Draw]",
            // Frame 2.
            "[Input]",
            "a.fixed", "b.fixed", "d.fixed",
            // b destroys d (no more callbacks for d) and activates L, which is created at once.
            "a.frame", "b.frame", "l.create", "l.enable",
            "a.routine", "b.routine",
            "[Tweens]",
            "a.after", "b.after",
            "[Draw]",
            "a.endofframe", "b.endofframe",
            "d.disable", "d.destroy",
        ];
        // The whole list is compared, so an extra callback fails the test just as a missing or
        // misplaced one does.
        Assert.Equal(expected, journal);
        // An exception in a callback is logged and does not reach the test, so only an empty log
        // shows that none was thrown.
        Assert.Empty(log.Entries);
        Assert.True(late!.ActiveInHierarchy);
        Assert.Null(runtime.Scene.FindObject("D"));

        // Frame 3: the late component gets its first frame before anything else of the frame.
        journal.Clear();
        runtime.Tick(0.02f);
        // L was activated after frame 2 had already handed out its first-frame callbacks, so its
        // own had to wait for this frame.
        Assert.Equal(["l.first", "[Input]", "a.fixed", "b.fixed", "l.fixed"], journal.Take(5));
    }

    /// <summary>
    /// The rows fit a fixed step of 0.02 s: 0.05 holds two whole steps with 0.01 left over, 0.01
    /// holds none, and 2.0 would hold 100 but is cut to 8.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.01f, 0)]
    [InlineData(2.0f, 8)]
    public void Fixed_steps_follow_game_time_and_are_capped(float dt, int firstFrameSteps)
    {
        var (runtime, _) = Fixtures.Runtime();
        int steps = 0;
        var counter = new StepCounter(() => steps++);
        runtime.LoadScene(new SceneDefinition("S", s => s.CreateObject("C").AddComponent(counter)));
        // One tick is enough, since the tick that loads the scene also runs that frame's fixed
        // steps.
        runtime.Tick(dt);
        Assert.Equal(firstFrameSteps, steps);
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_and_game_time_but_not_frames()
    {
        var (runtime, _) = Fixtures.Runtime();
        int steps = 0;
        runtime.LoadScene(new SceneDefinition("S", s => s.CreateObject("C").AddComponent(new StepCounter(() => steps++))));
        runtime.Tick(0.02f);
        // Set after one normal tick, so the counts below start from one: the step count stays at 1
        // while the frame count goes to 1 + 10 = 11. Unscaled time ignores the scale and still
        // reports the full 0.02.
        runtime.Time.TimeScale = 0f;
        float before = runtime.Time.Time;
        runtime.Ticks(10);
        Assert.Equal(1, steps);
        Assert.Equal(before, runtime.Time.Time);
        Assert.Equal(11, runtime.Time.FrameCount);
        Assert.Equal(0.02f, runtime.Time.UnscaledDeltaTime);
    }

    [Fact]
    public void A_failing_callback_is_logged_with_its_stack_trace_and_the_frame_goes_on()
    {
        var (runtime, log) = Fixtures.Runtime();
        int after = 0;
        runtime.Start(s =>
        {
            // Created before "Good", so its exception is thrown before the other object's frame
            // callback is due.
            s.CreateObject("Bad").AddComponent(new Thrower());
            s.CreateObject("Good").AddComponent(new StepCounter(() => { }, () => after++));
        });
        runtime.Tick(0.02f);
        // Start ticks once and the line above ticks again, so there are two frames. Thrower fails
        // in two callbacks in each, which makes the four errors below; they also show that a
        // failing component goes on being called.
        Assert.Equal(2, after);
        var errors = log.TextsAt(Cordon.Engine.Diagnostics.LogLevel.Error).ToList();
        Assert.Equal(4, errors.Count);
        Assert.All(errors, e => Assert.Contains(nameof(Thrower), e));
    }

    [Fact]
    public void Loading_a_scene_replaces_the_old_one_whole_at_the_next_frame()
    {
        var (runtime, _) = Fixtures.Runtime();
        var journal = new List<string>();
        // The position in BuildList is the index that LoadScene takes and ActiveSceneIndex
        // reports.
        runtime.BuildList.Add(new SceneDefinition("First", s => s.CreateObject("X").AddComponent(new Recorder { Tag = "x", Journal = journal })));
        runtime.BuildList.Add(new SceneDefinition("Second", s => s.CreateObject("Y").AddComponent(new Recorder { Tag = "y", Journal = journal })));
        runtime.LoadScene(0);
        runtime.Tick(0.02f);
        var first = runtime.Scene;
        runtime.LoadScene(1);
        // The request alone changes nothing; the old scene stays current until the next tick.
        Assert.Same(first, runtime.Scene);
        journal.Clear();
        runtime.Tick(0.02f);
        // The old scene is torn down completely before the new one creates anything, so the two
        // never overlap.
        Assert.Equal(["x.disable", "x.destroy", "y.create", "y.enable", "y.first"], journal.Take(5));
        // The routine of x was left waiting for this frame; it must end with its object and not
        // resume.
        Assert.DoesNotContain("x.routine", journal);
        Assert.Equal(1, runtime.ActiveSceneIndex);
        Assert.Equal(2, runtime.SceneCount);
        Assert.False(first.IsLoaded);
    }

    private sealed class StepCounter(Action onStep, Action? onFrame = null) : Behaviour
    {
        protected internal override void OnFixedStep() => onStep();

        protected internal override void OnFrame() => onFrame?.Invoke();
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("broken on purpose");

        protected internal override void OnAfterFrame() => throw new InvalidOperationException("broken on purpose");
    }
}
