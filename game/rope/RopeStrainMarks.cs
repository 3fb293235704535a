using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rope;
using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;

namespace _Project.Scripts.Rope;

// The type, not the namespace of the same name.
using Configs = _Project.Scripts.System.Configs;

/// <summary>
/// Shows the rope's strain by more than its colour: above <c>MinTearStrain</c> (where the colour starts to turn) a
/// white knot on a black disc sits on the most stretched segment of the rope — the pair of neighbouring particles furthest apart —
/// and grows from <see cref="SmallScale"/> to <see cref="LargeScale"/> world units across as the strain nears
/// <c>MaxTearStrain</c>, where the rope tears. It is a separate object without a collider: the rope's own mesh, which
/// is also its collider, keeps its shape. Steady, not blinking.
/// </summary>
public sealed partial class RopeStrainMarks : InjectedMono
{
    /// <summary>Size of the knot when the warning begins and just before the tear, world units.</summary>
    public const float SmallScale = 0.6f;
    public const float LargeScale = 1.3f;

    [Inject(InjectionKind.Get)]
    private RopeActor? _rope;
    [Inject(InjectionKind.Get)]
    private RopeHandler? _handler;
    [Inject]
    private Configs? _configs;

    /// <summary>The knot (authored; inactive until the strain warns).</summary>
    public SceneObject? Mark { get; set; }

    /// <summary>Index of the particle ending the most stretched segment last shown, or -1 while hidden.</summary>
    public int MarkedSegment { get; private set; } = -1;

    public override void OnSyncStart() => Mark?.SetActive(false);

    protected override void OnAfterFrame()
    {
        if (Mark is null || _rope is null || _handler is null || _configs is null)
        {
            return;
        }
        var general = _configs.GeneralConfigs;
        float strain = _handler.RopeStrain;
        bool warn = strain > general.MinTearStrain && _rope.ParticleCount > 1 && !_rope.TearingEnabled && !_handler.IsHoldingClosedRope;
        if (!warn)
        {
            if (MarkedSegment >= 0)
            {
                Mark.SetActive(false);
                MarkedSegment = -1;
            }
            return;
        }
        var positions = _rope.Positions;
        int worst = 1;
        float longest = -1f;
        for (int i = 1; i < positions.Length; i++)
        {
            float d = StableMath.DistanceSquared(positions[i], positions[i - 1]);
            if (d > longest)
            {
                longest = d;
                worst = i;
            }
        }
        float t = Math.Clamp((strain - general.MinTearStrain) / MathF.Max(general.MaxTearStrain - general.MinTearStrain, 1e-3f), 0f, 1f);
        float size = SmallScale + ((LargeScale - SmallScale) * t);
        Mark.Transform.Position = StableMath.Lerp(positions[worst - 1], positions[worst], 0.5f);
        Mark.Transform.LocalScale = new Vector3(size, size, size);
        if (MarkedSegment < 0)
        {
            Mark.SetActive(true);
        }
        MarkedSegment = worst;
    }
}
