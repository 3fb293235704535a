/*
 * Checks the animator's state machine and the clip player by ticking a real runtime in fixed steps
 * and comparing state, time and pose with values worked out by hand. Most state tests begin with
 * Start, which loads a scene holding the controller from Figure and ticks once, so the animator is
 * already in its first state. RecordingDriver sits on the same object and notes what each frame
 * was posed with. The door and newspaper tests build scenes of their own.
 */
using System.Numerics;
using Cordon.Engine.Animation;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;

namespace Cordon.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Seconds per tick; the expected times below are multiples of it, compared to a few decimals
    /// because repeated addition of 0.1f is not exact.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// Keeps one entry per Pose call, so the list shows both how often the animator posed and what
    /// it had reached at that moment.
    /// </summary>
    private sealed class RecordingDriver : Component, IPoseDriver
    {
        public List<(string State, float Phase)> Poses { get; } = [];

        public void Pose(Animator animator, float deltaTime) => Poses.Add((animator.CurrentState!.Name, animator.Phase));
    }

    /// <summary>
    /// A null source lets a transition start from any state, including its own target. The order
    /// matters: Idle is added first and is the state the animator starts in. LookAround does not
    /// loop and leaves for Idle through an exit transition that needs no trigger.
    /// </summary>
    private static AnimatorController Figure()
    {
        var controller = new AnimatorController("Figure");
        var idle = controller.AddState("Idle", length: 2f);
        var run = controller.AddState("Run", length: 0.8f);
        var look = controller.AddState("LookAround", length: 1f, loop: false);
        var camera = controller.AddState("CameraLooking", length: 1f);
        controller.AddTransition(null, run, "Run");
        controller.AddTransition(null, idle, "Idle");
        controller.AddTransition(null, look, "LookAround");
        controller.AddTransition(null, camera, "CameraLooking");
        controller.AddExitTransition(look, idle);
        return controller;
    }

    /// <summary>
    /// The two components are assigned inside the scene callback, hence the null-forgiving start
    /// values.
    /// </summary>
    private static (GameRuntime Runtime, Animator Animator, RecordingDriver Driver, MemoryLogSink Log) Start()
    {
        var runtime = new GameRuntime();
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        Animator animator = null!;
        RecordingDriver driver = null!;
        runtime.LoadScene(new SceneDefinition("animation", scene =>
        {
            var figure = scene.CreateObject("Figure");
            driver = figure.AddComponent<RecordingDriver>();
            animator = figure.AddComponent<Animator>();
            animator.Controller = Figure();
        }));
        // This tick enters Idle and gives the driver its first pose, so a test's own frames start
        // at index 1 of Poses.
        runtime.Tick(Frame);
        return (runtime, animator, driver, log);
    }

    [Fact]
    public void Triggers_move_between_states_and_each_is_taken_once()
    {
        var (runtime, animator, _, _) = Start();
        Assert.Equal("Idle", animator.CurrentState!.Name);

        animator.SetTrigger(Animator.StringToHash("Run"));
        runtime.Tick(Frame);
        Assert.Equal("Run", animator.CurrentState!.Name);
        Assert.Equal("Idle", animator.PreviousState!.Name);
        // The frame that takes the transition already counts for the new state: 0.1 s of 0.8 s is
        // 0.125.
        Assert.Equal(Frame / 0.8f, animator.NormalizedTime, 4);
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("Run")));

        // Run again while running: taken, and the cycle goes on rather than restarting.
        runtime.Tick(Frame);
        animator.SetTrigger("Run");
        runtime.Tick(Frame);
        // Three frames in Run give 0.375; a restart on the second trigger would have given 0.125.
        Assert.Equal(3 * Frame / 0.8f, animator.NormalizedTime, 4);
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("Run")));

        // Two triggers in one frame: one transition per frame, the other waits for the next.
        animator.SetTrigger("Idle");
        // Idle comes first both in the order set here and in the controller's transitions, so the
        // test does not tell which of the two orders decides.
        animator.SetTrigger("CameraLooking");
        runtime.Tick(Frame);
        Assert.Equal("Idle", animator.CurrentState!.Name);
        runtime.Tick(Frame);
        Assert.Equal("CameraLooking", animator.CurrentState!.Name);
    }

    [Fact]
    public void Speed_scales_state_time_and_a_one_shot_state_leaves_at_its_exit_time()
    {
        var (runtime, animator, driver, _) = Start();
        animator.Speed = 2f;
        animator.SetTrigger("Run");
        runtime.Tick(Frame);
        runtime.Tick(Frame);
        // 0.2 s at double speed is 0.4 s of a 0.8 s cycle.
        Assert.Equal(0.5f, animator.NormalizedTime, 4);
        runtime.Tick(Frame);
        runtime.Tick(Frame);
        runtime.Tick(Frame);
        // Five frames at double speed are 1 s, or 1.25 cycles: NormalizedTime keeps counting whole
        // cycles, while Phase is the part within the current one.
        Assert.Equal(1.25f, animator.NormalizedTime, 4);
        Assert.Equal(0.25f, animator.Phase, 4);

        // Speed zero freezes the state's time while the runtime goes on ticking.
        animator.Speed = 0f;
        runtime.Tick(Frame);
        Assert.Equal(1.25f, animator.NormalizedTime, 4);

        animator.Speed = 1f;
        animator.SetTrigger("LookAround");
        // Ten frames fill the 1 s state exactly. It is still current, with its phase held at 1
        // instead of wrapping to 0, and the exit is taken on the eleventh frame.
        for (int i = 0; i < 10; i++)
        {
            runtime.Tick(Frame);
        }
        Assert.Equal("LookAround", animator.CurrentState!.Name);
        Assert.Equal(1f, animator.Phase, 4);
        runtime.Tick(Frame);
        Assert.Equal("Idle", animator.CurrentState!.Name);

        // The pose driver saw every frame, after the animator advanced.
        Assert.Equal(runtime.Time.FrameCount, driver.Poses.Count);
        // Index 0 is the tick made in Start; index 1 is the first frame of Run, 0.2 s of 0.8 s.
        // The phase is rounded because the tuples are compared exactly.
        Assert.Equal(("Run", 0.25f), (driver.Poses[1].State, MathF.Round(driver.Poses[1].Phase, 4)));
    }

    [Fact]
    public void Unknown_triggers_are_refused_with_a_warning_and_identifiers_are_stable()
    {
        var (runtime, animator, _, log) = Start();
        animator.SetTrigger("Jump");
        runtime.Tick(Frame);
        Assert.Equal("Idle", animator.CurrentState!.Name);
        // Exactly one warning: the refused trigger is not kept and reported again by the tick.
        Assert.Single(log.TextsAt(LogLevel.Warning));

        string[] names = ["Run", "Idle", "LookAround", "CameraLooking"];
        var ids = names.Select(Animator.StringToHash).ToArray();
        Assert.Equal(ids.Length, ids.Distinct().Count());
        // Hashing the same names a second time must give the same identifiers, as callers may keep
        // them; the next line shows that case matters.
        Assert.Equal(ids, names.Select(Animator.StringToHash));
        Assert.NotEqual(Animator.StringToHash("run"), Animator.StringToHash("Run"));
    }

    [Fact]
    public void A_trigger_with_no_way_out_of_the_current_state_waits_until_one_opens()
    {
        var controller = new AnimatorController("Door");
        var closed = controller.AddState("Closed");
        var open = controller.AddState("Open");
        var locked = controller.AddState("Locked");
        controller.AddTransition(closed, open, "Push");
        controller.AddTransition(locked, closed, "Unlock");
        var runtime = new GameRuntime();
        Animator animator = null!;
        runtime.LoadScene(new SceneDefinition("door", scene =>
        {
            animator = scene.CreateObject("Door").AddComponent<Animator>();
            animator.Controller = controller;
        }));
        runtime.Tick(Frame);
        // Puts the animator in Locked directly, since no transition leads there.
        animator.Play("Locked");

        animator.SetTrigger("Push");
        runtime.Tick(Frame);
        Assert.Equal("Locked", animator.CurrentState!.Name);
        // Push only leads out of Closed, so it stays set instead of being dropped.
        Assert.True(animator.IsTriggerSet(Animator.StringToHash("Push")));

        animator.SetTrigger("Unlock");
        // Two ticks, because one transition is taken per frame: Unlock leads to Closed, then the
        // waiting Push leads to Open.
        runtime.Tick(Frame);
        runtime.Tick(Frame);
        Assert.Equal("Open", animator.CurrentState!.Name);
    }

    [Fact]
    public void A_clip_shows_its_first_pose_at_once_then_plays_to_its_end_and_holds()
    {
        var runtime = new GameRuntime();
        ClipAnimation animation = null!;
        CanvasGroup group = null!;
        runtime.LoadScene(new SceneDefinition("newspaper", scene =>
        {
            var canvas = UiObjects.CreateCanvas(scene, "Canvas");
            var page = UiObjects.CreateElement(canvas.SceneObject, "Gazeta", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 1000f));
            page.SceneObject.SetActive(false);
            group = page.SceneObject.AddComponent<CanvasGroup>();
            animation = page.SceneObject.AddComponent<ClipAnimation>();
            animation.PlayAutomatically = false;
            // Linear keys make the halfway values plain to work out. Alpha has its last key at 0.5
            // s, earlier than the others, so it must hold while they go on.
            animation.Clip = new AnimationClip("Appear") { Interpolation = KeyInterpolation.Linear }
                .AddScale(0f, Vector3.Zero).AddScale(1f, Vector3.One)
                .AddRotation(0f, Vector3.Zero).AddRotation(1f, new Vector3(0f, 0f, 360f))
                .AddAlpha(0f, 0f).AddAlpha(0.5f, 1f)
                .AddPosition(0f, new Vector3(0f, -400f, 0f)).AddPosition(1f, Vector3.Zero);
        }));
        runtime.Tick(Frame);

        animation.SceneObject.SetActive(true);
        Assert.True(animation.Play());
        // Checked before any tick: Play itself applies the first pose, so the page is not left at
        // its authored size until the next frame.
        Assert.Equal(Vector3.Zero, animation.Transform.LocalScale);
        Assert.Equal(0f, group.Alpha);

        for (int i = 0; i < 5; i++)
        {
            runtime.Tick(Frame);
        }
        // After 0.5 s of 1 s the scale is 0.5, the turn 180 of 360 degrees and the offset -200 of
        // -400, while alpha has already reached 1.
        Assert.Equal(0.5f, animation.Transform.LocalScale.X, 4);
        Assert.Equal(180f, animation.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(1f, group.Alpha, 4);
        Assert.Equal(new Vector2(0f, -200f), animation.GetComponent<RectTransform>()!.AnchoredPosition);

        // Goes on to 1.3 s, past the last key at 1 s, to show that the end pose stays.
        for (int i = 0; i < 8; i++)
        {
            runtime.Tick(Frame);
        }
        Assert.False(animation.IsPlaying);
        Assert.Equal(Vector3.One, animation.Transform.LocalScale);
        Assert.Equal(Vector2.Zero, animation.GetComponent<RectTransform>()!.AnchoredPosition);
    }
}
