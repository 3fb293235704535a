/*
 * Checks which components get the frame hooks, in what order and in which frames. Small behaviours
 * write entries such as "a.frame" into a journal that the test shares between them; one type
 * overrides no hook, one a single hook, one four of them, and one throws. A test builds its scene,
 * ticks the runtime and compares the journal or counts its entries.
 */
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Tests.SceneGraph;

/// <summary>
/// Components whose type leaves a frame hook alone stop being walked for it after its first call; the others get
/// every call, in hierarchy order, in the same frames as before.
/// </summary>
public sealed class FrameHookTests
{
    private sealed class Plain : Behaviour
    {
    }

    private sealed class FrameOnly : Behaviour
    {
        /// <summary>
        /// Starts as a list of the component's own, so a test has to assign the shared journal
        /// while building the scene or the entries never reach it.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        protected internal override void OnFrame() => Journal.Add($"{SceneObject.Name}.frame");
    }

    private sealed class Every : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        /// <summary>
        /// Called from within OnFrame, after the entry is written, so that a test can change the
        /// scene while the components are being walked.
        /// </summary>
        public Action<Every>? DuringFrame { get; set; }

        protected internal override void OnFirstFrame() => Journal.Add($"{SceneObject.Name}.first");

        protected internal override void OnFixedStep() => Journal.Add($"{SceneObject.Name}.fixed");

        protected internal override void OnFrame()
        {
            Journal.Add($"{SceneObject.Name}.frame");
            DuringFrame?.Invoke(this);
        }

        protected internal override void OnAfterFrame() => Journal.Add($"{SceneObject.Name}.after");
    }

    private sealed class Throws : Behaviour
    {
        public int Frames { get; private set; }

        protected internal override void OnFrame()
        {
            // Counted before the throw, so the number is that of calls made, not of calls
            // completed.
            Frames++;
            throw new InvalidOperationException("a failing frame hook");
        }
    }

    [Fact]
    public void Plain_components_between_others_drop_out_without_skipping_a_neighbour()
    {
        var (runtime, _) = Fixtures.Runtime();
        var journal = new List<string>();
        runtime.LoadScene(new SceneDefinition("Hooks", scene =>
        {
            // Plain components stand at the front, singly and as a pair between the others.
            // Removing an entry during the walk shifts those behind it, and a mistake there would
            // show as a missing call for a, b or c.
            scene.CreateObject("p0").AddComponent<Plain>();
            scene.CreateObject("a").AddComponent<Every>().Journal = journal;
            scene.CreateObject("p1").AddComponent<Plain>();
            scene.CreateObject("p2").AddComponent<Plain>();
            scene.CreateObject("b").AddComponent<FrameOnly>().Journal = journal;
            scene.CreateObject("p3").AddComponent<Plain>();
            scene.CreateObject("c").AddComponent<Every>().Journal = journal;
        }));

        var frames = new List<string>();
        for (int frame = 0; frame < 3; frame++)
        {
            // Cleared before the tick, so that each string holds the calls of one frame.
            journal.Clear();
            runtime.Tick(Fixtures.Dt);
            frames.Add(string.Join(' ', journal));
        }

        // A hook reaches all its components before the next hook begins, and b appears once
        // because its type overrides OnFrame alone.
        Assert.Equal("a.first c.first a.fixed c.fixed a.frame b.frame c.frame a.after c.after", frames[0]);
        Assert.Equal("a.fixed c.fixed a.frame b.frame c.frame a.after c.after", frames[1]);
        Assert.Equal(frames[1], frames[2]);
    }

    [Fact]
    public void Components_added_during_the_walk_take_part_and_plain_ones_among_them_drop_out()
    {
        var (runtime, _) = Fixtures.Runtime();
        var journal = new List<string>();
        runtime.Start(scene =>
        {
            var a = scene.CreateObject("a").AddComponent<Every>();
            a.Journal = journal;
            a.DuringFrame = self =>
            {
                // Start has already run frame 1, so frame 2 is the first of the three ticks below.
                if (self.Runtime.Time.FrameCount == 2)
                {
                    self.Scene.CreateObject("late-plain").AddComponent<Plain>();
                    self.Scene.CreateObject("late").AddComponent<Every>().Journal = journal;
                }
            };
        });
        // Drops what a wrote during Start, leaving the entries of the three ticks.
        journal.Clear();

        runtime.Ticks(3);

        Assert.Equal(3, journal.Count(e => e == "a.frame"));
        Assert.Equal(["late.first"], journal.Where(e => e == "late.first"));
        // Added in the first of three ticks, late gets two calls: the walk that adds it does not
        // call it. The next assertion rules out an OnAfterFrame in a frame where OnFrame was not
        // called.
        Assert.Equal(2, journal.Count(e => e == "late.frame"));
        Assert.Equal(journal.Count(e => e == "late.frame"), journal.Count(e => e == "late.after"));
    }

    [Fact]
    public void An_override_that_throws_keeps_its_calls_every_frame()
    {
        var (runtime, log) = Fixtures.Runtime();
        Throws? failing = null;
        runtime.Start(scene => failing = scene.CreateObject("f").AddComponent<Throws>());

        runtime.Ticks(4);

        // One frame inside Start and four ticks make five; an exception must not be taken for a
        // hook left alone.
        Assert.Equal(5, failing!.Frames);
        Assert.Equal(5, log.Entries.Count(e => e.Text.Contains("a failing frame hook", StringComparison.Ordinal)));
    }
}
