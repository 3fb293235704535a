using System.Numerics;
using _Project.Scripts.General;
using _Project.Scripts.Rope;
using _Project.Scripts.System;
using _Project.Scripts.Ui;
using Cordon.Engine.Physics;
using Cordon.Engine.Routines;
using Cordon.Engine.Tweens;
using Template.Scripts.DI;
using Template.Scripts.Levels;
using CameraManComponent = _Project.Scripts.Character.CameraMan.CameraMan;
using Cordon.Engine.Mathematics;

namespace _Project.Scripts.Character;

/// <summary>
/// The policeman's brain. Every frame its stick routine walks him while the stick is deflected (switching his
/// animation and restarting the rope's length routine when he starts to walk). Touching a rope collectable raises
/// the rope allowance and removes the pick-up; touching the finish with more than <see cref="MinFinishRopeLength"/>
/// of rope ties the rope into a loop, reports the finish and walks him to a spot at the crime place; touching a
/// camera man stops him and reports the collision. The finish signal stops whatever he does and records the outcome
/// in <see cref="State"/>.
/// </summary>
public sealed partial class PoliceManController : InjectedMono
{
    /// <summary>The rope's rest length must be greater than this at the finish, world units.</summary>
    public const float MinFinishRopeLength = 15f;

    /// <summary>Seconds of each turn towards the crime-place spot after the finish.</summary>
    public const float LookTime = 1f;

    /// <summary>Seconds the policeman stands at the finish before he walks to the spot.</summary>
    public const float FinishWait = 1f;

    /// <summary>Seconds of the walk to the spot per world unit of his distance to the finish marker.</summary>
    public const float WalkSecondsPerUnit = 0.5f;

    [Inject(InjectionKind.Get)]
    private AnimatorHelper? _animator;
    [Inject(InjectionKind.Get)]
    private PoliceManHandler? _handler;
    [Inject]
    private LevelHelper? _levelHelper;
    [Inject(InjectionKind.Find)]
    private GameUi? _gameUi;
    [Inject(InjectionKind.Find)]
    private RopeHandler? _ropeHandler;
    [Inject(InjectionKind.Find)]
    private CrimePlace? _crimePlace;
    private Routine? _routine;
    private Routine? _connectRoutine;
    private RoutineSteps? _connectSteps;
    private Finish? _connectFinish;
    private Cordon.Engine.SceneGraph.Transform? _connectSpot;

    // The finish routine's three turns and its walk, reserved at the start.
    private readonly Tween?[] _connectTweens = new Tween?[4];

    /// <summary>The policeman's state; Idle at creation, set only here.</summary>
    public CharacterState State { get; private set; } = CharacterState.Idle;

    /// <summary>The stick (horizontal, vertical; each in [-1, 1]) he walked by in the last frame of his stick routine; zero before it runs.</summary>
    public Vector2 Stick { get; private set; }

    public override void OnSyncStart()
    {
        // Made now so that the finish allocates nothing.
        _connectRoutine = new Routine(this);
        _connectSteps = new RoutineSteps(ConnectRopeStep);
        var tweens = TweenSystem.Of(Runtime);
        for (int i = 0; i < _connectTweens.Length - 1; i++)
        {
            _connectTweens[i] = tweens.ReserveLookAt(Transform);
        }
        _connectTweens[^1] = tweens.ReservePosition(Transform);
        _routine = StartRoutine(StretchRope());
        SignalBus?.Sub<FinishLevelHandler.FinishSignal>(OnFinishSignal);
    }

    protected override void OnTriggerContact(Collider other)
    {
        var otherObject = other.SceneObject;
        if (otherObject.GetComponent<RopeCollectable>() is { } collectable)
        {
            _ropeHandler?.AddRope(collectable.Length);
            otherObject.SetActive(false);
            return;
        }
        if (otherObject.GetComponent<Finish>() is { } finish && State != CharacterState.Finish &&
            _ropeHandler is not null && _ropeHandler.RopeLength > MinFinishRopeLength)
        {
            _routine?.Stop();
            _connectFinish = finish;
            _connectRoutine ??= new Routine(this);
            _connectSteps ??= new RoutineSteps(ConnectRopeStep);
            _routine = _connectRoutine.Start(_connectSteps.Rewind());
            _levelHelper?.SetFinishRope();
            DisableMover();
            return;
        }
        if (otherObject.GetComponent<CameraManComponent>() is { } cameraMan)
        {
            _routine?.Stop();
            _levelHelper?.AddCollisionCameraMan(cameraMan.Transform.Position);
            _animator?.StartIdle();
            cameraMan.StartPoliceManCollision();
            DisableMover();
        }
    }

    private void DisableMover()
    {
        if (SceneObject.GetComponent<CharacterMover>() is { } mover)
        {
            mover.Enabled = false;
        }
    }

    private void OnFinishSignal(FinishLevelHandler.FinishSignal data)
    {
        State = data.IsWin ? CharacterState.Win : CharacterState.Loose;
        _routine?.Stop();
        _animator?.StartIdle();
    }

    // The stick routine: one step per frame, from the synchronized start until it is stopped.
    private IEnumerator<Wait> StretchRope()
    {
        while (true)
        {
            float h = _gameUi?.Horizontal ?? 0f;
            float v = _gameUi?.Vertical ?? 0f;
            Stick = new Vector2(h, v);
            if ((h * h) + (v * v) > 0f)
            {
                if (State == CharacterState.Idle)
                {
                    State = CharacterState.Run;
                    _animator?.StartRun();
                    _ropeHandler?.StartLenRope();
                }
                _handler?.Run(h, v);
            }
            else if (State == CharacterState.Run)
            {
                State = CharacterState.Idle;
                if (Runtime.Random.Range(0, 3) == 2)
                {
                    _animator?.StartLookAround();
                }
                else
                {
                    _animator?.StartIdle();
                }
            }
            yield return Wait.NextFrame;
        }
    }

    // The finish routine: the first step runs inside the finish contact, before the arbiter is told.
    private Wait? ConnectRopeStep(int step)
    {
        var transform = Transform;
        switch (step)
        {
            case 0:
                _connectSpot = _crimePlace?.GetPlace(transform);
                State = CharacterState.Finish;
                _ropeHandler?.ConnectRope();
                if (_connectSpot is not null)
                {
                    _connectTweens[0] = transform.TweenLookAt(_connectSpot.Position, LookTime, _connectTweens[0]);
                }
                _animator?.StartIdle();
                return Wait.Seconds(FinishWait);
            case 1:
                if (_connectSpot is null || _connectFinish is null)
                {
                    return null;
                }
                var spotPosition = _connectSpot.Position;
                _connectTweens[1] = transform.TweenLookAt(new Vector3(spotPosition.X, transform.Position.Y, spotPosition.Z), LookTime, _connectTweens[1]);
                float walk = StableMath.Distance(transform.Position, _connectFinish.Transform.Position) * WalkSecondsPerUnit;
                _connectTweens[3] = transform.TweenPosition(spotPosition, walk, _connectTweens[3]);
                _animator?.StartRun();
                return Wait.Seconds(walk);
            case 2:
                var spotAtEnd = _connectSpot!.Position;
                _connectTweens[2] = transform.TweenLookAt(new Vector3(spotAtEnd.X, transform.Position.Y, spotAtEnd.Z), LookTime, _connectTweens[2]);
                _animator?.StartLookAround();
                return Wait.NextFrame;
            default:
                return null;
        }
    }
}
