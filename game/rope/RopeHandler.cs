using _Project.Scripts.System;
using Cordon.Engine.Physics;
using Cordon.Engine.Rendering;
using Cordon.Engine.Rope;
using Cordon.Engine.Routines;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Tweens;
using Template.Scripts.DI;

namespace _Project.Scripts.Rope;

// The type, not the namespace of the same name.
using Configs = _Project.Scripts.System.Configs;

/// <summary>
/// Decides how long the rope may be and when it tears. While its length routine runs (restarted each time the
/// policeman starts to walk) the rope pays out when taut and below its allowance, reels in when slack and longer
/// than <see cref="MinRestLength"/>, is coloured by its strain and tears at <c>MaxTearStrain</c>, which is reported
/// to the level outcome arbiter. The allowance starts at <c>StartRopeLen</c> and grows with every collectable. The
/// rope's object gets a mesh collider built from the rope's render mesh, refreshed every third step of the routine,
/// so that the camera men's probes on the layer "Rope" find it. At the finish the free end is brought back to the
/// root and the rope lies in a loop: the rope between the ends stays where it lay and the last segment closes it.
/// <para>Strain = current (simulated) length ÷ rest length; 1 is unstretched. Lengths are world units.</para>
/// </summary>
public sealed partial class RopeHandler : InjectedMono
{
    /// <summary>The rope is never reeled in below this rest length, world units.</summary>
    public const float MinRestLength = 2f;

    /// <summary>The collision mesh is refreshed when the step counter has reached this (steps 4, 7, 10, …).</summary>
    public const int ColliderRefreshSteps = 3;

    /// <summary>Seconds the free end takes to reach the root at the finish.</summary>
    public const float ConnectTime = 0.1f;

    /// <summary>Material colour property the strain colour is written to.</summary>
    public const string ColorProperty = "_Color";

    [Inject(InjectionKind.GetChild)]
    private RopeActor? _rope;
    [Inject(InjectionKind.GetChild)]
    private RopeCursor? _cursor;
    [Inject(InjectionKind.GetChild)]
    private RopeRoot? _ropeRoot;
    [Inject]
    private Configs? _configs;
    [Inject]
    private LevelHelper? _levelHelper;
    [Inject(InjectionKind.Find)]
    private RopeHead? _ropeHead;
    private MeshRenderer? _ropeMeshRenderer;
    private Routine? _routine;
    private RoutineSteps? _lengthSteps;
    private int _lengthCounter;
    private Tween? _connectTween;
    private Action? _updateMeshCollider;
    private float _ropeLen;
    private MeshCollider? _ropeCollider;
    private Mesh? _targetSharedMesh;
    private MeshFilter? _targetFilter;

    /// <summary>
    /// Current length over rest length, as of this read (the rope sums its lengths again only after they changed); 1
    /// while the rope has no rest length.
    /// </summary>
    public float RopeStrain
    {
        get
        {
            if (_rope is null)
            {
                return 1f;
            }
            float rest = _rope.RestLength;
            // A rope without rest length has nothing to stretch; reading it as unstretched avoids a spurious tear.
            return rest > 0f ? _rope.CalculateLength() / rest : 1f;
        }
    }

    /// <summary>The rope's rest length, world units (0 without a rope).</summary>
    public float RopeLength => _rope?.RestLength ?? 0f;

    /// <summary>The rest length up to which the rope may pay out, world units.</summary>
    public float RopeAllowance => _ropeLen;

    /// <summary>Whether the length routine is running.</summary>
    public bool IsLengthRoutineRunning => _routine is { IsRunning: true };

    /// <summary>The rope's collision shape (added at the synchronized start).</summary>
    public MeshCollider? RopeCollider => _ropeCollider;

    /// <summary>The simulated rope.</summary>
    public RopeActor? Rope => _rope;

    public override void OnSyncStart()
    {
        _routine ??= new Routine(this);
        _lengthSteps ??= new RoutineSteps(LenRopeStep);
        _ropeLen = _configs?.StartRopeLen ?? 0f;
        if (_rope is null)
        {
            Runtime.Log.Error($"RopeHandler on '{SceneObject.Name}' has no rope actor on its object or below it: the rope keeps its length");
            return;
        }
        var ropeObject = _rope.SceneObject;
        _ropeMeshRenderer = ropeObject.GetComponent<MeshRenderer>();
        if (_ropeMeshRenderer?.SharedMaterial is { } shared && _configs is not null)
        {
            shared.SetColor(ColorProperty, _configs.GeneralConfigs.MinStrainColor);
        }
        _ropeCollider = ropeObject.AddComponent<MeshCollider>();
        _targetFilter = ropeObject.GetComponent<MeshFilter>();
        _targetSharedMesh = _targetFilter?.Mesh;
        // Made now so that closing the rope at the finish allocates nothing.
        _updateMeshCollider = UpdateMeshCollider;
        if (_ropeHead is not null)
        {
            _connectTween = TweenSystem.Of(Runtime).ReservePosition(_ropeHead.Transform);
            Transform.EnsureChildCapacity(Transform.ChildCount + 1);
        }
        PrepareHold(_rope);
    }

    /// <summary>Raises the allowance by <paramref name="length"/> world units.</summary>
    public void AddRope(float length) => _ropeLen += length;

    /// <summary>(Re)starts the length routine; its first step runs now.</summary>
    public void StartLenRope()
    {
        _routine?.Stop();
        // One handle and one set of steps serve every restart, so a restart allocates nothing.
        _lengthCounter = 0;
        _routine ??= new Routine(this);
        _lengthSteps ??= new RoutineSteps(LenRopeStep);
        _routine.Start(_lengthSteps.Rewind());
    }

    /// <summary>
    /// Closes the rope at the finish: the length routine stops, the free end leaves the policeman (re-parented under
    /// this object, keeping its world position) and moves to the root over <see cref="ConnectTime"/> seconds; the
    /// collision mesh is refreshed now and when the end arrives.
    /// </summary>
    public void ConnectRope()
    {
        _routine?.Stop();
        if (_ropeHead is not null)
        {
            HoldLyingRope();
            var head = _ropeHead.Transform;
            head.SetParent(Transform, keepWorld: true);
            var rootPosition = _ropeRoot?.Transform.Position ?? head.Position;
            _connectTween = head.TweenPosition(rootPosition, ConnectTime, _connectTween).OnComplete(_updateMeshCollider ??= UpdateMeshCollider);
        }
        UpdateMeshCollider();
    }

    /// <summary>Rebuilds the collision shape from the rope's current render mesh.</summary>
    public void UpdateMeshCollider()
    {
        if (_ropeCollider is not null)
        {
            // The rope's tube is written when it is read: brought up to date as the filter does when it hands it out.
            if (_targetSharedMesh is not null)
            {
                _targetFilter?.BeforeRead?.Invoke(_targetSharedMesh);
            }
            _ropeCollider.SharedMesh = _targetSharedMesh;
        }
    }

    // One step of the length routine per frame; null ends the routine.
    private Wait? LenRopeStep(int step)
    {
        var general = _configs?.GeneralConfigs;
        if (general is null || _rope is null || _cursor is null)
        {
            return null;
        }
        float dt = Runtime.Time.DeltaTime;
        float strain = RopeStrain;
        float rest = RopeLength;
        if (strain > general.ElongationSrain && rest < _ropeLen)
        {
            _cursor.ChangeLength(rest + (dt * general.ElongationSpeed * strain));
        }
        else if (strain < general.ShorteningSrain && rest > MinRestLength)
        {
            // The last step stops at the floor rather than below it.
            _cursor.ChangeLength(MathF.Max(MinRestLength, rest - (dt * general.ShorteningSpeed)));
        }

        strain = RopeStrain;
        if (strain >= general.MaxTearStrain)
        {
            if (_ropeCollider is not null)
            {
                _ropeCollider.Enabled = false;
            }
            _rope.TearingEnabled = true;
            _levelHelper?.SetTearingRope();
            return null;
        }

        if (strain > general.MinTearStrain && _ropeMeshRenderer is not null)
        {
            float t = Math.Clamp((strain - general.MinTearStrain) / (general.MaxTearStrain - general.MinTearStrain), 0f, 1f);
            _ropeMeshRenderer.Material.SetColor(ColorProperty, Color.Lerp(general.MinStrainColor, general.MaxStrainColor, t));
        }

        if (_lengthCounter >= ColliderRefreshSteps)
        {
            _lengthCounter = 0;
            UpdateMeshCollider();
        }
        _lengthCounter++;
        return Wait.NextFrame;
    }
}
