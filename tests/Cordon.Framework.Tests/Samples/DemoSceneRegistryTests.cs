/*
 * Checks the registry of demonstration scenes from two sides. One test loads each named scene
 * headless through DemoRun and lets it run. The others call the command with string writers for
 * its output and a list's Add as the callback that opens a scene, so a test can see what would be
 * opened without starting it. Exit code 0 goes with a listing or an opened scene, 2 with a refused
 * argument.
 */
using Cordon.Engine.SceneGraph;
using Template.Samples;
using Template.Scripts.DI;

namespace Cordon.Framework.Tests.Samples;

/// <summary>
/// The names include the pool scene, whose pool is process-wide, so this class has to share the
/// pool tests' collection.
/// </summary>
[Collection(PoolSampleCollection.Name)]
public sealed class DemoSceneRegistryTests
{
    public static TheoryData<string> Names => [.. DemoScenes.Names];

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_demonstration_scene_starts_with_its_container_and_runs_without_problems(string name)
    {
        var run = DemoRun.Load(name);
        // With the frame that Load runs, this makes 31 frames, or 0.62 s of game time.
        run.Tick(30);

        Assert.Equal(name, run.Scene.Name);
        Assert.True(run.Scene.FindFirst<MonoDI>()!.WasStart);
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void The_command_lists_every_name_and_opens_nothing()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var opened = new List<SceneDefinition>();

        int code = DemoScenes.RunCommand("list", output, error, opened.Add);

        Assert.Equal(0, code);
        Assert.Empty(opened);
        Assert.Equal("", error.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Only the first word of a line is compared, so the text after it may change while names
        // and order may not.
        Assert.Equal(DemoScenes.Names, lines.Select(l => l.Split(' ')[0]));
        Assert.Equal(["injection", "signals", "pool", "money"], DemoScenes.Names);
    }

    [Theory]
    [InlineData("pool", "pool")]
    [InlineData("MONEY", "money")]
    public void The_command_opens_a_known_scene(string argument, string expected)
    {
        var opened = new List<SceneDefinition>();

        // Case is ignored in the argument: MONEY opens the scene registered as money.
        int code = DemoScenes.RunCommand(argument, TextWriter.Null, TextWriter.Null, opened.Add);

        Assert.Equal(0, code);
        Assert.Equal(expected, Assert.Single(opened).Name);
    }

    [Theory]
    [InlineData("nonsense", "no demonstration scene is named 'nonsense'")]
    [InlineData("", "--demo needs a scene name")]
    [InlineData(null, "--demo needs a scene name")]
    public void The_command_refuses_a_missing_or_unknown_name_and_lists_the_known_ones(string? argument, string reason)
    {
        var error = new StringWriter();
        var opened = new List<SceneDefinition>();

        int code = DemoScenes.RunCommand(argument, TextWriter.Null, error, opened.Add);

        Assert.Equal(2, code);
        Assert.Empty(opened);
        Assert.Contains(reason, error.ToString(), StringComparison.Ordinal);
        Assert.Contains("injection, signals, pool, money", error.ToString(), StringComparison.Ordinal);
        Assert.Throws<KeyNotFoundException>(() => DemoScenes.Get("nonsense"));
    }
}
