using System.Globalization;
using _Project.Scripts.Rope;
using Cordon.Engine.Core;
using Cordon.Engine.Debug;
using CameraManComponent = _Project.Scripts.Character.CameraMan.CameraMan;

namespace _Project.Scripts.General;

/// <summary>
/// Writes the level's state to the debug overlay's readout each frame while the overlay is on (F3): the rope's
/// particles, rest length and strain, and each reporter's state and place. Costs nothing while the overlay is off.
/// </summary>
public sealed class DebugReadout : RuntimeSystem
{
    private readonly List<CameraManComponent> _men = [];

    private DebugReadout(GameRuntime runtime) : base(runtime)
    {
    }

    /// <summary>The readout of <paramref name="runtime"/>, created on first request.</summary>
    public static DebugReadout Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetSystem(static r => new DebugReadout(r));
    }

    public override FramePhase Phases => FramePhase.Draw;

    /// <summary>Before the window draws the frame, after everything has moved.</summary>
    public override int Order => 900;

    protected override void Run(FramePhase phase)
    {
        var debug = DebugDrawing.Of(Runtime);
        if (!debug.OverlayEnabled)
        {
            return;
        }
        var culture = CultureInfo.InvariantCulture;
        var scene = Runtime.Scene;
        if (scene.FindFirst<RopeHandler>() is { } rope)
        {
            int particles = rope.Rope?.ParticleCount ?? 0;
            debug.Text(string.Create(culture, $"rope {particles} particles, strain {rope.RopeStrain:0.000}"));
        }
        _men.Clear();
        scene.FindAll(_men);
        int shown = 0;
        for (int i = 0; i < _men.Count; i++)
        {
            var man = _men[i];
            // Camera men waiting in the pool have no state yet: only those in play are listed.
            if (!man.SceneObject.ActiveInHierarchy || man.StateMachine?.ActiveStateName is not { } state)
            {
                continue;
            }
            var p = man.Transform.Position;
            debug.Text(string.Create(culture, $"reporter {++shown}: {state} at ({p.X:0.0}, {p.Z:0.0})"));
        }
    }
}
