namespace _Project.Scripts.Character.CameraMan.States;

/// <summary>
/// "WaitObstacle": stands behind the rope, reported held back, and every 8th fixed step checks whether the way is
/// free (the rope does not touch him and a probe of length 5 misses it); then he runs on. The step counter is kept
/// when he leaves, so the first check of a later visit may come sooner.
/// </summary>
public sealed class WaitObstacleState : State
{
    /// <summary>Playback speed of the animation in this state.</summary>
    public const float AnimationSpeed = 1f;

    /// <summary>Fixed steps between two checks.</summary>
    public const int CheckPeriod = 8;

    private int _counter;

    /// <summary>Fixed steps counted since the last check (kept across visits).</summary>
    public int Counter => _counter;

    private bool RopeDetected => (CameraMan?.IsCollided ?? false) || StateSteps.ProbeRope(this, StateSteps.WaitProbeLength);

    public override void StateEnter()
    {
        AnimatorHelper?.SetSpeed(AnimationSpeed);
        AnimatorHelper?.StartIdle();
        if (CameraMan is not null)
        {
            LevelHelper?.AddStoppedCameraMan(CameraMan);
        }
    }

    public override void StateUpdate()
    {
    }

    public override void StateFixedUpdate()
    {
        if (_counter >= CheckPeriod)
        {
            if (!RopeDetected)
            {
                StateMachine?.SetState(CameraMan.RunName);
            }
            _counter = 0;
        }
        _counter++;
    }

    public override void StateExit()
    {
    }
}
