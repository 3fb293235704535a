namespace Cordon.Engine.Animation;

/// <summary>
/// Poses a character model from its animator's state every frame, after the animator has advanced
/// (for instance an idle sway, a run cycle by <see cref="Animator.Phase"/>, a look around, a camera raised to the eye).
/// </summary>
public interface IPoseDriver
{
    /// <summary>Sets the model's pose for the animator's current state; <paramref name="deltaTime"/> is the frame's game time, seconds.</summary>
    void Pose(Animator animator, float deltaTime);
}
