/*
 * Checks the example component of a placeholder level: its panel and outcome text, the finish
 * signals it publishes and its two-step routine. Every test starts from PlaceholderLevel, which
 * installs the placeholder levels, loads scene 1 and ticks one frame, so frame counts in the tests
 * start after that tick.
 */
using _Project.Scripts;
using _Project.Scripts.General;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Template.Scripts.DI;
using Template.Scripts.Levels;
using Template.Scripts.Signal;
using Template.Scripts.Ui;

namespace Cordon.Game.Tests.Flow;

public class ExampleTests
{
    private static (GameRuntime Runtime, MemoryLogSink Log, Example Example, SignalBus Bus) PlaceholderLevel()
    {
        var runtime = new GameRuntime();
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        GameContent.Install(runtime, levels: GameContent.PlaceholderLevels());
        runtime.LoadScene(1);
        runtime.Tick(0.02f);
        // Taken from the scene's own injectables, so signals fired by a test reach the objects in
        // that scene. Single fails the test if there is not exactly one bus.
        var bus = runtime.Scene.FindFirst<MonoDI>()!.Injectables.OfType<SignalBus>().Single();
        return (runtime, log, runtime.Scene.FindFirst<Example>()!, bus);
    }

    [Fact]
    public void The_panel_shows_during_play_only_and_its_text_tells_the_outcome()
    {
        var (_, _, example, bus) = PlaceholderLevel();
        var panel = example.Canvas!.SceneObject;
        Assert.False(panel.ActiveSelf);

        bus.Fire(new StartMenu.OnStartLevel());
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Game Loop", example.Text!.Value);

        bus.Fire(new FinishLevelHandler.FinishSignal(false, 0, false));
        Assert.False(panel.ActiveSelf);
        Assert.Equal("Lose", example.Text.Value);

        // The panel is already hidden, yet the text still follows a second outcome.
        bus.Fire(new FinishLevelHandler.FinishSignal(true, 20, true));
        Assert.Equal("Win", example.Text.Value);
    }

    [Fact]
    public void Win_then_fail_publishes_two_finish_signals_and_the_finish_handler_takes_the_first()
    {
        var (runtime, log, example, bus) = PlaceholderLevel();
        var heard = new List<FinishLevelHandler.FinishSignal>();
        bus.Sub<FinishLevelHandler.FinishSignal>(heard.Add);

        example.OnWin();
        example.OnFail();

        // The subscriber hears both signals, in order. The single warning belongs to the second
        // one, which the finish handler ignores because it has already been called.
        Assert.Equal([new FinishLevelHandler.FinishSignal(true, 20, true), new FinishLevelHandler.FinishSignal(false, 20, false)], heard);
        Assert.Equal(["Ignore second time call"], log.TextsAt(LogLevel.Warning));
        Assert.True(runtime.Scene.FindFirst<FinishLevelHandler>()!.WasCalled);
    }

    [Fact]
    public void The_last_call_routine_logs_its_two_lines_a_frame_apart()
    {
        var (runtime, log, _, _) = PlaceholderLevel();
        // One frame has already run in PlaceholderLevel without the first line; it must appear in
        // the second frame, and the other line in the third.
        Assert.DoesNotContain(Example.FirstRoutineLine, log.TextsAt(LogLevel.Message));

        runtime.Tick(0.02f);
        Assert.Contains(Example.FirstRoutineLine, log.TextsAt(LogLevel.Message));
        Assert.DoesNotContain(Example.SecondRoutineLine, log.TextsAt(LogLevel.Message));

        runtime.Tick(0.02f);
        Assert.Contains(Example.SecondRoutineLine, log.TextsAt(LogLevel.Message));
    }
}
