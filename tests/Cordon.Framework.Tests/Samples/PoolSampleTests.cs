/*
 * Follows copies through the sample's pool: a release of Space takes one, about 2 s later it goes
 * back inactive, and a later release takes it again. The tests read two things side by side, the
 * copies in the scene with their active state and the pool's Count, which covers only copies
 * waiting for reuse. Because that pool outlives a runtime, it is cleared around each test.
 */
using Cordon.Engine.Input;
using Cordon.Engine.SceneGraph;
using Template.Samples;
using Template.Samples.Pool;
using Template.Scripts.Utils;

namespace Cordon.Framework.Tests.Samples;

/// <summary>The pool of the sample is process-wide; every test that loads the pool scene runs in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PoolSampleCollection
{
    public const string Name = "Pool sample";
}

[Collection(PoolSampleCollection.Name)]
public sealed class PoolSampleTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance per test, so this and Dispose clear the pool before
    /// and after each one, even when a test fails.
    /// </summary>
    public PoolSampleTests() => Pool<PoolObjectMono>.ForceClearAll();

    public void Dispose() => Pool<PoolObjectMono>.ForceClearAll();

    /// <summary>
    /// Copies that went back are inactive, and a search without includeInactive would miss them.
    /// </summary>
    private static List<PoolObjectMono> Copies(DemoRun run) => run.Scene.FindAll<PoolObjectMono>(includeInactive: true);

    private static List<bool> Shown(DemoRun run) => Copies(run).Select(c => c.SceneObject.ActiveSelf).ToList();

    [Fact]
    public void Three_quick_releases_make_three_copies_that_are_then_reused_oldest_first()
    {
        var run = DemoRun.Load(DemoScenes.PoolScene);

        for (int i = 0; i < 3; i++)
        {
            // A press takes two frames, so all three take 0.12 s and no copy is back in time to be
            // reused.
            run.Press(Key.Space);
        }
        var made = Copies(run);
        Assert.Equal(3, made.Count);
        Assert.Equal([true, true, true], Shown(run));
        Assert.Equal(3, made.Select(c => c.Transform.Position).Distinct().Count());

        // 105 frames are 2.1 s, enough for the copy taken last to go back too.
        run.Tick(105);
        Assert.Equal([false, false, false], Shown(run));
        Assert.Equal(3, Pool<PoolObjectMono>.Count);

        run.Press(Key.Space);
        // Copies are listed in the order they were made, so the flags show that the one returned
        // first is taken first.
        Assert.Equal([true, false, false], Shown(run));
        run.Press(Key.Space);
        Assert.Equal([true, true, false], Shown(run));
        run.Press(Key.Space);
        Assert.Equal([true, true, true], Shown(run));
        // The same three objects in the same order: nothing new was made.
        Assert.Equal(made, Copies(run));
        Assert.Equal(0, Pool<PoolObjectMono>.Count);
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void An_object_goes_back_2_game_seconds_after_it_was_taken_and_pressing_alone_takes_nothing()
    {
        var run = DemoRun.Load(DemoScenes.PoolScene);
        run.Runtime.Input.SetKey(Key.Space, true);
        run.Tick(20);
        // Twenty frames with the key down give no copy; it is the release that takes one.
        Assert.Empty(Copies(run));

        run.Runtime.Input.SetKey(Key.Space, false);
        run.Tick();
        var copy = Assert.Single(Copies(run));

        // 2 s are 100 frames of 0.02 s; a frame either way of the boundary is left to float rounding.
        run.Tick(98);
        Assert.True(copy.SceneObject.ActiveSelf);
        run.Tick(4);
        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.Equal(1, Pool<PoolObjectMono>.Count);
    }

    [Fact]
    public void Leaving_the_scene_empties_the_pool()
    {
        var run = DemoRun.Load(DemoScenes.PoolScene);
        run.Press(Key.Space);
        run.Tick(110);
        // Shows that a copy was waiting, so the 0 after the scene change means something.
        Assert.Equal(1, Pool<PoolObjectMono>.Count);

        run.Runtime.LoadScene(new SceneDefinition("empty", _ => { }));
        run.Tick();

        Assert.Equal(0, Pool<PoolObjectMono>.Count);
    }

    [Theory]
    [InlineData("NoSuchTemplate", "is not an object template")]
    [InlineData("PlainTemplate", "has no PoolObjectMono on its root")]
    public void A_bad_blueprint_is_refused_with_an_error_naming_the_field(string blueprint, string reason)
    {
        var run = DemoRun.Load(DemoScenes.PoolScene);
        // Registered but without a PoolObjectMono, for the second case; NoSuchTemplate is left
        // unregistered for the first.
        run.Runtime.Templates.Register("PlainTemplate", _ => { });
        run.Scene.FindFirst<PoolController>()!.Blueprint = blueprint;

        run.Press(Key.Space);

        var error = Assert.Single(run.Problems);
        Assert.Contains($"Blueprint '{blueprint}' {reason}", error, StringComparison.Ordinal);
        Assert.Empty(Copies(run));
        // Passes when no such object is found or when the one found is no longer alive, so a
        // rejected instance may not stay in the scene.
        Assert.False(run.Scene.FindObject("PlainTemplate") is { IsAlive: true });
    }
}
