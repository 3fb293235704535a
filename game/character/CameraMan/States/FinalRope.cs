namespace _Project.Scripts.Character.CameraMan.States;

/// <summary>"FinalRope": stopped by the rope during his final run, he stands where he is and takes flash photos until the level ends.</summary>
public sealed class FinalRope : State
{
    public override void StateEnter() => FlashPhotos.Start(this);

    public override void StateUpdate()
    {
    }

    public override void StateFixedUpdate()
    {
    }

    public override void StateExit()
    {
    }
}
