namespace _Project.Scripts.Character.CameraMan.States;

/// <summary>
/// "Run": runs to his camera spot at <see cref="CameraMan.InitialCameraManSpeed"/>, facing the crime contour; stops
/// at the rope ("WaitObstacle") and at his spot reports the crime place reached and takes his photos ("FinalCrime").
/// </summary>
public sealed class RunState : State
{
    /// <summary>Playback speed of the run animation in this state.</summary>
    public const float AnimationSpeed = 0.5f;

    public override void StateEnter()
    {
        AnimatorHelper?.SetSpeed(AnimationSpeed);
        AnimatorHelper?.StartRun();
        if (CameraMan is not null)
        {
            LevelHelper?.AddRunningCameraMan(CameraMan);
        }
    }

    public override void StateUpdate()
    {
        float dt = Runtime.Time.DeltaTime;
        StateSteps.Move(this, CameraMan?.InitialCameraManSpeed ?? 0f, dt);
        StateSteps.Face(this, dt);
        if (StateSteps.ProbeRope(this, StateSteps.RunProbeLength))
        {
            StateMachine?.SetState(CameraMan.WaitObstacleName);
        }
        // The arrival counts even when the probe has just stopped him.
        if (StateSteps.HasArrived(this))
        {
            LevelHelper?.AddFinishedCameraMan(Transform.Position);
            StateMachine?.SetState(CameraMan.FinalCrimeName);
        }
    }

    public override void StateFixedUpdate()
    {
    }

    public override void StateExit()
    {
    }
}
