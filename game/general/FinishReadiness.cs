using _Project.Scripts.Character;
using _Project.Scripts.Rope;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using Template.Scripts.DI;

namespace _Project.Scripts.General;

/// <summary>
/// Shows whether the finish counts yet: it ties the rope only with more than
/// <see cref="PoliceManController.MinFinishRopeLength"/> units paid out, and only when the policeman walks in. Until
/// then the zone is dimmed (its light squares grey, its flags red); once the rope is long enough it is drawn bright
/// with green flags. <see cref="WaitsForReentry"/> tells the HUD that the policeman stands in the zone with rope
/// enough but entered it too early, so he must step out and back in.
/// </summary>
public sealed partial class FinishReadiness : InjectedMono
{
    private static readonly Color DimLight = new(0.55f, 0.55f, 0.58f);
    private static readonly Color WaitFlag = new(0.86f, 0.3f, 0.22f);

    [Inject(InjectionKind.Find)]
    private RopeHandler? _rope;
    [Inject(InjectionKind.Find)]
    private PoliceManController? _policeMan;
    private Color _readyLight;
    private Color _readyFlag;
    private bool _known;

    /// <summary>The zone's light squares (authored).</summary>
    public Material? Light { get; set; }

    /// <summary>The zone's flags (authored).</summary>
    public Material? Flag { get; set; }

    /// <summary>Half the zone's side along x and z in its own frame before scaling, world units (authored).</summary>
    public float HalfSize { get; set; } = 1.5f;

    /// <summary>Whether enough rope is paid out for the finish to count.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Whether the policeman stands inside the zone's square (on the ground plane).</summary>
    public bool PoliceManInside { get; private set; }

    /// <summary>The policeman is in the zone with rope enough but has not tied it: he entered before it was enough.</summary>
    public bool WaitsForReentry => IsReady && PoliceManInside && _policeMan is { State: CharacterState.Idle or CharacterState.Run };

    public override void OnSyncStart()
    {
        _readyLight = Light?.Color ?? Color.White;
        _readyFlag = Flag?.Color ?? Color.White;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        bool ready = _rope is not null && _rope.RopeLength > PoliceManController.MinFinishRopeLength;
        if (_policeMan is not null)
        {
            var local = StableMath.TransformPoint(_policeMan.Transform.Position, Transform.WorldToLocal);
            PoliceManInside = MathF.Abs(local.X) <= HalfSize && MathF.Abs(local.Z) <= HalfSize;
        }
        if (_known && ready == IsReady)
        {
            return;
        }
        _known = true;
        IsReady = ready;
        if (Light is not null)
        {
            Light.Color = ready ? _readyLight : DimLight;
        }
        if (Flag is not null)
        {
            Flag.Color = ready ? _readyFlag : WaitFlag;
        }
    }
}
