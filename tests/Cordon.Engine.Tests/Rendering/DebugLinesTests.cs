/*
 * Checks how long debug lines stay listed while the runtime ticks: one frame without a duration,
 * otherwise their seconds of game time.
 */
using System.Numerics;
using Cordon.Engine.Rendering;

namespace Cordon.Engine.Tests.Rendering;

public sealed class DebugLinesTests
{
    [Fact]
    public void A_line_without_duration_lasts_its_frame_and_a_timed_one_its_seconds_of_game_time()
    {
        var runtime = RenderingFixture.Load(_ => { });
        var lines = DebugLines.Of(runtime);
        lines.Line(Vector3.Zero, Vector3.One, Color.Red);
        lines.Ray(Vector3.Zero, Vector3.UnitY, Color.Green, seconds: 0.5f);

        runtime.Tick(0.1f);
        Assert.Equal([Color.Green], lines.Lines.Select(l => l.Color));
        Assert.Equal(Vector3.UnitY, lines.Lines[0].To);

        // With the first tick this makes 0.6 seconds, clearly past the ray's 0.5 despite float
        // rounding.
        for (int i = 0; i < 5; i++)
        {
            runtime.Tick(0.1f);
        }
        Assert.Empty(lines.Lines);
    }
}
