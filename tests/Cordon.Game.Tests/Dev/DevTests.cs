/*
 * Checks a behaviour that logs the name of a rope-layer collider ahead of it in every frame and
 * draws a debug line. Each test builds a Probe, whose constructor loads a small scene with the
 * behaviour, one sphere and a recorder of debug lines. The test then advances the runtime in fixed
 * steps and compares the log or the recorded lines. The log sink is attached before the scene
 * loads, so messages from loading would count too.
 */
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Debug;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Physics;
using Color = Cordon.Engine.Rendering.Color;
using Cordon.Engine.SceneGraph;

namespace Cordon.Game.Tests.Dev;

public sealed class DevTests
{
    private const float FrameTime = 0.02f;

    /// <summary>Copies the frame's debug lines after the frame's updates, where the window reads them to draw.</summary>
    private sealed class LineRecorder : Behaviour
    {
        public List<DebugLine> Seen { get; } = [];

        protected override void OnAfterFrame()
        {
            // Replaces the previous copy, so after several ticks Seen holds the last frame's lines
            // only.
            Seen.Clear();
            Seen.AddRange(DebugDrawing.Of(Runtime).Lines.ToArray());
        }
    }

    private sealed class Probe
    {
        /// <summary>
        /// ropeAt is an offset from the probe, not a world position: (0, 0, 4) puts the sphere at
        /// (1, 0.5, 4). yaw is in degrees and turns the probe without moving the sphere.
        /// </summary>
        public Probe(Vector3 ropeAt, float ropeRadius, string ropeLayer = "Rope", float yaw = 0f)
        {
            Runtime.Log.AddSink(Log);
            Runtime.LoadScene(new SceneDefinition("dev", scene =>
            {
                var probe = scene.CreateObject("Probe");
                probe.Transform.LocalPosition = new Vector3(1f, 0.5f, 0f);
                probe.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
                probe.AddComponent<_Project.Scripts.General.Dev>();

                Rope = scene.CreateObject("RopeSegment");
                Rope.Layer = Runtime.Layers.NameToLayer(ropeLayer);
                Rope.Transform.LocalPosition = new Vector3(1f, 0.5f, 0f) + ropeAt;
                Rope.AddComponent<SphereCollider>().Radius = ropeRadius;
                Lines = scene.CreateObject("Recorder").AddComponent<LineRecorder>();
            }));
        }

        public GameRuntime Runtime { get; } = new();

        public MemoryLogSink Log { get; } = new();

        public SceneObject Rope { get; private set; } = null!;

        public LineRecorder Lines { get; private set; } = null!;

        public List<string> Messages => Log.TextsAt(LogLevel.Message).ToList();

        public void Tick(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Runtime.Tick(FrameTime);
            }
        }
    }

    /// <summary>
    /// The z values 6.5 and 7.5 bracket the forward reach, and x 2.1 against 3 brackets the
    /// sideways reach at z 2. The last three cases put the sphere behind the probe or on another
    /// layer.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 4f, 0.2f, "Rope", true)]
    [InlineData(0f, 0f, 6.5f, 0.2f, "Rope", true)]
    [InlineData(0f, 0f, 7.5f, 0.2f, "Rope", false)]
    [InlineData(2.1f, 0f, 2f, 0.2f, "Rope", true)]
    [InlineData(3f, 0f, 2f, 0.2f, "Rope", false)]
    [InlineData(0f, 0f, -4f, 0.2f, "Rope", false)]
    [InlineData(0f, 0f, 4f, 0.2f, "Default", false)]
    [InlineData(0f, 0f, 4f, 0.2f, "Police", false)]
    public void Dev_logs_a_rope_collider_once_per_frame_while_it_is_within_reach_ahead(float x, float y, float z, float radius, string layer, bool logged)
    {
        var probe = new Probe(new Vector3(x, y, z), radius, layer);

        probe.Tick(5);

        // Comparing the whole list over five ticks rules out a second message in a frame, a
        // skipped frame and a message from loading.
        Assert.Equal(logged ? Enumerable.Repeat("RopeSegment", 5) : [], probe.Messages);
        Assert.DoesNotContain(probe.Log.Entries, e => e.Level != LogLevel.Message);
    }

    [Fact]
    public void Dev_probes_along_its_own_forward_and_stops_logging_when_the_rope_leaves()
    {
        // Turned 90° about y, the probe faces +x.
        var probe = new Probe(new Vector3(4f, 0f, 0f), 0.2f, yaw: 90f);
        probe.Tick(3);
        Assert.Equal(3, probe.Messages.Count);

        // Moves the sphere from 4 to 14 units along the probe's forward, past its reach, so the
        // count must stay at 3.
        probe.Rope.Transform.Position += new Vector3(10f, 0f, 0f);
        probe.Tick(3);

        Assert.Equal(3, probe.Messages.Count);
    }

    [Fact]
    public void Dev_draws_its_red_line_five_units_ahead_only_while_the_debug_overlay_is_on()
    {
        // The sphere is 40 units away, out of reach, so the line is shown to be drawn without a
        // hit.
        var probe = new Probe(new Vector3(0f, 0f, 40f), 0.2f);
        var drawing = DebugDrawing.Of(probe.Runtime);
        probe.Tick();
        Assert.Empty(probe.Lines.Seen);

        drawing.OverlayEnabled = true;
        probe.Tick();

        var line = Assert.Single(probe.Lines.Seen);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), line.Start);
        Assert.True(Vector3.Distance(new Vector3(1f, 0.5f, 5f), line.End) < 1e-5f, $"line ends at {line.End}");
        Assert.Equal(Color.Red, line.Color);
    }
}
