/*
 * Checks that F3 toggles the debug overlay: no texts during play, rope and reporter lines after
 * one press, none after the next.
 */
using Cordon.Engine.Debug;
using Cordon.Engine.Input;

namespace Cordon.Game.Tests.Playthrough;

public class DebugReadoutTests
{
    [Fact]
    public void F3_in_play_shows_the_ropes_particles_and_strain_and_each_reporters_state_and_a_second_F3_hides_them()
    {
        var run = new LevelRun().Load(1);
        var debug = DebugDrawing.Of(run.Runtime);
        run.Play(LevelRun.SolutionOf(LevelRun.LevelFiles[0]), limitSeconds: 6f);
        Assert.Empty(debug.Texts);

        // Down and up fall within one frame, so the press must count although the key is already
        // released when the tick runs.
        run.Runtime.Input.SetKey(Key.F3, true);
        run.Runtime.Input.SetKey(Key.F3, false);
        run.Tick();

        Assert.True(debug.OverlayEnabled);
        Assert.Contains(debug.Texts, t => t.StartsWith("rope ", StringComparison.Ordinal) && t.Contains("particles, strain ", StringComparison.Ordinal));
        Assert.Contains(debug.Texts, t => t.StartsWith("reporter 1: ", StringComparison.Ordinal));

        run.Tick();
        // The key stays down over both ticks and must toggle only once: the overlay is still off
        // after the second.
        run.Runtime.Input.SetKey(Key.F3, true);
        run.Tick();
        run.Tick();
        Assert.False(debug.OverlayEnabled);
        Assert.Empty(debug.Texts);
    }
}
