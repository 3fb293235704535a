using System.Numerics;
using _Project.Scripts.Cam;
using _Project.Scripts.Character.CameraMan;
using _Project.Scripts.Ui;
using Template.Scripts.DI;
using Template.Scripts.Levels;

namespace _Project.Scripts.System;

/// <summary>
/// The level outcome arbiter. It keeps the roll of camera men and those currently held back, and is told what
/// happens: a camera man registers, stops, runs again, reaches his spot or touches the policeman; the rope tears;
/// the policeman reaches the finish. The first decisive event decides and everything after it is ignored; at most
/// one finish signal and one camera flight are fired per level.
/// <list type="bullet">
/// <item>Win: the finish is reached and every registered camera man is held back, then or later.</item>
/// <item>Loss: the rope tears; a camera man reaches his spot (also after the finish); a camera man touches the
/// policeman before the finish. A loss through a camera man is announced after the finale: the camera flies to him
/// (<see cref="OnMoveCamera"/>), after <c>FinalCameraTime</c> seconds the photo is taken, after
/// <c>GazetaShowTime</c> more seconds the loss is fired.</item>
/// </list>
/// Sits on the scene's system object; camera men and states reach it by injection.
/// </summary>
public sealed partial class LevelHelper : InjectedMono
{
    /// <summary>Money reward carried by the win signal.</summary>
    public const int WinPoints = 20;

    private readonly List<CameraMan> _totalCM = [];
    private readonly List<CameraMan> _stoppedCM = [];
    [Inject]
    private Configs? _configs;
    [Inject(InjectionKind.Find)]
    private PhotoCamera? _photoCamera;
    [Inject(InjectionKind.Find)]
    private FinishLevelHandler? _finishLevelHandler;
    private bool _isFinished;
    private bool _gameFinished;
    private Vector3 _finalePosition;
    private bool _finaleByPoliceMan;
    private Action? _takePhoto;
    private Action? _fireLoss;

    /// <summary>How the level ended, set when the arbiter decides it; <see cref="LevelOutcome.Playing"/> until then.</summary>
    public LevelOutcome Outcome { get; private set; }

    /// <summary>The engine frame (<c>Time.FrameCount</c>) in which <see cref="Outcome"/> was decided; -1 until then.</summary>
    public long OutcomeFrame { get; private set; } = -1;

    /// <summary>The policeman has reached the finish.</summary>
    public bool IsFinished => _isFinished;

    /// <summary>The outcome is decided or its finale has begun; every operation is ignored from then on.</summary>
    public bool IsGameFinished => _gameFinished;

    /// <summary>Every registered camera man, in registration order.</summary>
    public IReadOnlyList<CameraMan> TotalCameraMen => _totalCM;

    /// <summary>The camera men held back now.</summary>
    public IReadOnlyList<CameraMan> StoppedCameraMen => _stoppedCM;

    /// <summary>Formats the win reward for the win screen and binds the finale's callbacks now, so that the finale allocates nothing.</summary>
    public override void OnSyncStart()
    {
        _finishLevelHandler?.Success?.PrepareEarn(WinPoints);
        _takePhoto = TakePhoto;
        _fireLoss = FireLoss;
    }

    /// <summary>Registers a camera man once (at his start).</summary>
    public void AddCameraMan(CameraMan cameraMan)
    {
        if (_gameFinished || cameraMan is null)
        {
            return;
        }
        if (!_totalCM.Contains(cameraMan))
        {
            _totalCM.Add(cameraMan);
            // Room for all of them to be held back, so that stopping one during play allocates nothing.
            _stoppedCM.EnsureCapacity(_totalCM.Count);
        }
    }

    /// <summary>A camera man runs again: he is no longer held back. Decides nothing.</summary>
    public void AddRunningCameraMan(CameraMan cameraMan)
    {
        if (_gameFinished || cameraMan is null)
        {
            return;
        }
        _stoppedCM.Remove(cameraMan);
    }

    /// <summary>A camera man is held back (once); after the finish, the last one held back wins the level.</summary>
    public void AddStoppedCameraMan(CameraMan cameraMan)
    {
        if (_gameFinished || cameraMan is null)
        {
            return;
        }
        if (!_stoppedCM.Contains(cameraMan))
        {
            _stoppedCM.Add(cameraMan);
        }
        if (_isFinished && _stoppedCM.Count == _totalCM.Count)
        {
            _gameFinished = true;
            Decide(LevelOutcome.Won);
            FireFinish(isWin: true);
        }
    }

    /// <summary>
    /// The policeman reached the finish and tied the rope there. With every camera man held back the level is won at
    /// once and each camera man, in registration order, takes his photos; otherwise every camera man is sent on his
    /// final run and the outcome stays open.
    /// </summary>
    public void SetFinishRope()
    {
        if (_gameFinished)
        {
            return;
        }
        _isFinished = true;
        if (_totalCM.Count == _stoppedCM.Count)
        {
            // Decided before the announcement, so that a subscriber calling back in cannot announce twice.
            _gameFinished = true;
            Decide(LevelOutcome.Won);
            FireFinish(isWin: true);
            foreach (var cameraMan in _totalCM)
            {
                cameraMan.SetFinishWin();
            }
            return;
        }
        foreach (var cameraMan in _totalCM)
        {
            cameraMan.SetFinalRun();
        }
    }

    /// <summary>The rope tore: the level is lost at once and every camera man is sent on his final run.</summary>
    public void SetTearingRope()
    {
        if (_gameFinished)
        {
            return;
        }
        _gameFinished = true;
        Decide(LevelOutcome.RopeTorn);
        FireFinish(isWin: false);
        foreach (var cameraMan in _totalCM)
        {
            cameraMan.SetFinalRun();
        }
    }

    /// <summary>A camera man reached his spot at <paramref name="position"/> (world): the crime-place finale, then the loss.</summary>
    public void AddFinishedCameraMan(Vector3 position)
    {
        if (_gameFinished)
        {
            return;
        }
        StartFinale(position, policeMan: false);
    }

    /// <summary>
    /// A camera man at <paramref name="position"/> (world) touched the policeman: before the finish, the policeman
    /// finale, then the loss; after the finish nothing.
    /// </summary>
    public void AddCollisionCameraMan(Vector3 position)
    {
        if (_gameFinished || _isFinished)
        {
            return;
        }
        StartFinale(position, policeMan: true);
    }

    private void StartFinale(Vector3 position, bool policeMan)
    {
        // Decided before the camera is told, so that a subscriber calling back in cannot start a second finale.
        _gameFinished = true;
        Decide(policeMan ? LevelOutcome.RanIntoReporter : LevelOutcome.Photo);
        SignalBus?.Fire(new OnMoveCamera(position));
        float flight = _configs?.GeneralConfigs.FinalCameraTime ?? 0f;
        _finalePosition = position;
        _finaleByPoliceMan = policeMan;
        WaitSystem?.Schedule(flight, _takePhoto ??= TakePhoto);
    }

    private void TakePhoto()
    {
        if (_finaleByPoliceMan)
        {
            _photoCamera?.TakePhotoPoliceMan(_finalePosition);
        }
        else
        {
            _photoCamera?.TakePhotoCrimePlace();
        }
        float show = _configs?.GeneralConfigs.GazetaShowTime ?? 0f;
        WaitSystem?.Schedule(show, _fireLoss ??= FireLoss);
    }

    private void FireLoss() => FireFinish(isWin: false);

    private void FireFinish(bool isWin) =>
        SignalBus?.Fire(isWin
            ? new FinishLevelHandler.FinishSignal(IsWin: true, AmountOfPoints: WinPoints, ShowPoints: true)
            : new FinishLevelHandler.FinishSignal(IsWin: false, AmountOfPoints: 0, ShowPoints: true));

    private void Decide(LevelOutcome outcome)
    {
        Outcome = outcome;
        OutcomeFrame = Runtime.Time.FrameCount;
    }
}
