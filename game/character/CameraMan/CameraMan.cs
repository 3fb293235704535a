using _Project.Scripts.General;
using _Project.Scripts.System;
using Template.Scripts.DI;
using Template.Scripts.Ui;

namespace _Project.Scripts.Character.CameraMan;

/// <summary>
/// A reporter who runs to his camera spot at the crime place. At the start he registers with the arbiter and is
/// given his spot and crime contour from his position then; once the level starts he waits
/// <see cref="StartRunDelay"/> seconds and enters "Run". Rope contacts switch him between "Run" and "WaitObstacle";
/// the first of the three final orders (<see cref="SetFinalRun"/>, <see cref="SetFinishWin"/>,
/// <see cref="StartPoliceManCollision"/>) sets him finished for good, after which further orders and rope contacts
/// are ignored.
/// </summary>
public sealed partial class CameraMan : InjectedMono
{
    public const string RunName = "Run";
    public const string WaitObstacleName = "WaitObstacle";
    public const string FinalRunName = "FinalRun";
    public const string FinalRopeName = "FinalRope";
    public const string FinalCrimeName = "FinalCrime";

    /// <summary>Running speed in "Run", world units per second (at least 0).</summary>
    public float InitialCameraManSpeed = 1f;

    /// <summary>Running speed in "FinalRun", world units per second (at least 0).</summary>
    public float FinalCameraManSpeed = 5f;

    /// <summary>Seconds of game time from the start of the level to the start of the run (at least 0).</summary>
    public float StartRunDelay = 5f;

    [Inject(InjectionKind.Get)]
    private StateMachine? _stateMachine;
    [Inject(InjectionKind.Find)]
    private CrimePlaceSystem? _crimePlaceSystem;
    [Inject]
    private LevelHelper? _levelHelper;
    private bool _finished;
    private Action? _startRun;

    /// <summary>His camera spot and crime contour, assigned at the start; null when the level has none.</summary>
    public CrimePlaceData? CrimePlaceData { get; private set; }

    /// <summary>Whether the rope touches him now, as the rope contacts report it.</summary>
    public bool IsCollided { get; set; }

    /// <summary>True once he has received his first final order.</summary>
    public bool IsFinished => _finished;

    /// <summary>His state machine.</summary>
    public StateMachine? StateMachine => _stateMachine;

    public override void OnSyncStart()
    {
        _levelHelper?.AddCameraMan(this);
        CrimePlaceData = _crimePlaceSystem?.GetCrimePlace(Transform);
        if (CrimePlaceData is null)
        {
            Runtime.Log.Error($"camera man '{SceneObject.Name}' has no camera spot: the level has no crime place with a spot and a contour");
        }
        SubscribeToLevelStart();
    }

    /// <summary>Starts the run after <see cref="StartRunDelay"/> seconds; the start ignores whether he is finished.</summary>
    private void OnLevelStarted()
    {
        WaitSystem?.Schedule(StartRunDelay, _startRun ??= StartRun);
    }

    private void StartRun() => _stateMachine?.SetState(RunName);

    /// <summary>
    /// Final order after the rope tore or the finish was reached with someone still running: from "Run", or from
    /// "WaitObstacle" while the rope does not touch him, he makes his final run; otherwise his state stays.
    /// </summary>
    public void SetFinalRun()
    {
        if (!TakeFinalOrder())
        {
            return;
        }
        string? active = _stateMachine?.ActiveStateName;
        if (active == RunName || (active == WaitObstacleName && !IsCollided))
        {
            _stateMachine!.SetState(FinalRunName);
        }
    }

    /// <summary>Final order after the level was won at the finish: he takes his photos where he stands.</summary>
    public void SetFinishWin()
    {
        if (!TakeFinalOrder())
        {
            return;
        }
        if (_stateMachine?.ActiveStateName != FinalCrimeName)
        {
            _stateMachine?.SetState(FinalCrimeName);
        }
    }

    /// <summary>Final order when he touched the policeman: he takes his photos where he stands.</summary>
    public void StartPoliceManCollision()
    {
        if (!TakeFinalOrder())
        {
            return;
        }
        _stateMachine?.SetState(FinalCrimeName);
    }

    /// <summary>The rope began to hold him: a runner stops; in every state he is marked as touched.</summary>
    public void OnRopeCollisionEnter()
    {
        if (_finished)
        {
            return;
        }
        if (_stateMachine?.ActiveStateName == RunName)
        {
            _stateMachine.SetState(WaitObstacleName);
        }
        IsCollided = true;
    }

    /// <summary>The rope no longer holds him: a waiting man runs on; in every state he is marked as free.</summary>
    public void OnRopeCollisionExit()
    {
        if (_finished)
        {
            return;
        }
        if (_stateMachine?.ActiveStateName == WaitObstacleName)
        {
            _stateMachine.SetState(RunName);
        }
        IsCollided = false;
    }

    private void SubscribeToLevelStart() => SignalBus?.Sub<StartMenu.OnStartLevel>(_ => OnLevelStarted());

    private bool TakeFinalOrder()
    {
        if (_finished)
        {
            return false;
        }
        _finished = true;
        return true;
    }
}
