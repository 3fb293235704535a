namespace _Project.Scripts.Character.CameraMan.States;

/// <summary>
/// "FinalRun": after the rope tore or the finish was reached, runs to his spot at
/// <see cref="CameraMan.FinalCameraManSpeed"/>, facing the crime contour. The rope stops him for good ("FinalRope",
/// reported held back); at his spot he reports the crime place reached ("FinalCrime"). Entering does not report a
/// run, so a man held back before stays counted as held back.
/// </summary>
public sealed class FinalRun : State
{
    /// <summary>Playback speed of the run animation in this state.</summary>
    public const float AnimationSpeed = 0.8f;

    public override void StateEnter()
    {
        AnimatorHelper?.SetSpeed(AnimationSpeed);
        AnimatorHelper?.StartRun();
    }

    public override void StateUpdate()
    {
        float dt = Runtime.Time.DeltaTime;
        StateSteps.Move(this, CameraMan?.FinalCameraManSpeed ?? 0f, dt);
        StateSteps.Face(this, dt);
        if (StateSteps.ProbeRope(this, StateSteps.RunProbeLength))
        {
            StateMachine?.SetState(CameraMan.FinalRopeName);
            if (CameraMan is not null)
            {
                LevelHelper?.AddStoppedCameraMan(CameraMan);
            }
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
