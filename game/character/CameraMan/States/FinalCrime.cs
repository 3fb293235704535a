namespace _Project.Scripts.Character.CameraMan.States;

/// <summary>"FinalCrime": at the crime place, or in a final act ordered by the arbiter or by touching the policeman, he stands where he is and takes flash photos until the level ends.</summary>
public sealed class FinalCrime : State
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
