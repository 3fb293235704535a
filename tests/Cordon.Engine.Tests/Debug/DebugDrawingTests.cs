/*
 * Checks that the debug overlay is toggled by F3 and that lines are kept only while it is on.
 * Simulated key changes and ticks drive it, and the number of kept lines is read after each step.
 */
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Debug;
using Cordon.Engine.Input;
using Cordon.Engine.Rendering;

namespace Cordon.Engine.Tests.Debug;

public sealed class DebugDrawingTests
{
    [Fact]
    public void F3_switches_the_overlay_and_lines_last_their_duration()
    {
        var runtime = new GameRuntime();
        var debug = DebugDrawing.Of(runtime);
        runtime.Tick(0.1f);

        // Off: nothing is kept.
        debug.Line(Vector3.Zero, Vector3.UnitZ * 5f, Color.Red);
        Assert.Equal(0, debug.Lines.Length);

        // The switch happens in the tick that sees the key go down. The release is reported
        // afterwards so that the F3 at the end counts as a new press.
        runtime.Input.SetKey(Key.F3, true);
        runtime.Tick(0.1f);
        runtime.Input.SetKey(Key.F3, false);
        Assert.True(debug.OverlayEnabled);

        debug.Line(Vector3.Zero, Vector3.UnitZ * 5f, Color.Red);
        // With ticks of 0.1 s, 0.25 s leaves 0.15, then 0.05, and runs out in the third tick.
        debug.Line(Vector3.Zero, Vector3.UnitX, Color.Green, duration: 0.25f);
        Assert.Equal(2, debug.Lines.Length);
        Assert.Equal(new Vector3(0f, 0f, 5f), debug.Lines[0].End);

        // The frame's end drops the one-frame line; the other lasts into the next two frames.
        runtime.Tick(0.1f);
        Assert.Equal(1, debug.Lines.Length);
        runtime.Tick(0.1f);
        Assert.Equal(1, debug.Lines.Length);
        runtime.Tick(0.1f);
        Assert.Equal(0, debug.Lines.Length);

        runtime.Input.SetKey(Key.F3, true);
        runtime.Tick(0.1f);
        Assert.False(debug.OverlayEnabled);
    }
}
