/*
 * Plays the reporters' showcase scene headless from load to the won level, and checks that the
 * game's content installs the camera man template. The long test steps the runtime by hand,
 * samples the men's states after each frame and lets a bus subscription note the states at the
 * very moment the finish signal fires.
 */
using _Project.Scripts.Character.CameraMan;
using _Project.Scripts.Content.Templates;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Template.Scripts.DI;
using Template.Scripts.Levels;
using LevelHelper = _Project.Scripts.System.LevelHelper;

namespace Cordon.Game.Tests.Character;

public class ReportersShowcaseTests
{
    [Fact]
    public void The_reporters_run_stop_at_the_rope_and_flash_once_the_finish_wins_the_level()
    {
        var runtime = new GameRuntime();
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        runtime.LoadScene(ReportersShowcase.Definition);
        runtime.Tick(0.02f);
        var wins = new List<bool>();
        // The bus is taken as the last injectable of the container, so the cast throws if another
        // object is registered after it.
        var bus = (Template.Scripts.Signal.SignalBus)MonoDI.Instance(runtime)!.Injectables[^1];
        var men = runtime.Scene.FindAll<CameraMan>();
        var arbiter = runtime.Scene.FindFirst<LevelHelper>()!;
        var trace = new List<string>();
        bus.Sub<FinishLevelHandler.FinishSignal>(data =>
        {
            wins.Add(data.IsWin);
            trace.Add("finish: " + string.Join(" ", men.Select(m => m.StateMachine!.ActiveStateName)));
        });

        // Becomes true only if all the men wait in one and the same frame, and then stays true.
        // The loop ends at the first finish signal or after 1500 frames, which is 30 s of game
        // time.
        bool allWaited = false;
        for (int frame = 0; frame < 1500 && wins.Count == 0; frame++)
        {
            runtime.Tick(0.02f);
            allWaited |= men.All(m => m.StateMachine!.ActiveStateName == CameraMan.WaitObstacleName);
        }
        // One frame more lets the men go on from the waiting states seen in the trace to the final
        // act, and would also show a second finish signal in the list.
        runtime.Tick(0.02f);

        Assert.Equal(3, men.Count);
        Assert.True(allWaited);
        Assert.Equal([true], wins);
        Assert.Equal(["finish: WaitObstacle WaitObstacle WaitObstacle"], trace);
        Assert.All(men, m => Assert.Equal(CameraMan.FinalCrimeName, m.StateMachine!.ActiveStateName));
        Assert.All(men, m => Assert.True(m.Transform.Position.Z < 0f, $"{m.SceneObject.Name} at {m.Transform.Position}"));
        Assert.True(arbiter.IsGameFinished);
        Assert.Empty(log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void The_games_content_registers_the_camera_man_template()
    {
        var runtime = new GameRuntime();
        _Project.Scripts.GameContent.Install(runtime);

        Assert.True(runtime.Templates.Contains(CameraManTemplate.Name));
    }
}
