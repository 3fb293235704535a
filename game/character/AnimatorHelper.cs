using Cordon.Engine.Animation;
using Template.Scripts.DI;

namespace _Project.Scripts.Character;

/// <summary>
/// Fires a character's animation triggers "Run", "Idle", "LookAround" and "CameraLooking" and sets the controller's
/// overall playback speed. The animation controller on the same object must declare the four triggers. Without an
/// animator on the object the calls do nothing.
/// </summary>
public sealed partial class AnimatorHelper : InjectedMono
{
    /// <summary>Trigger identifiers, computed once from their names.</summary>
    public static readonly int Run = Animator.StringToHash("Run");
    public static readonly int Idle = Animator.StringToHash("Idle");
    public static readonly int LookAround = Animator.StringToHash("LookAround");
    public static readonly int CameraLooking = Animator.StringToHash("CameraLooking");

    [Inject(InjectionKind.Get)]
    private Animator? _animator;

    /// <summary>The animator the triggers go to (the one on this object).</summary>
    public Animator? Animator => _animator;

    public void StartRun() => _animator?.SetTrigger(Run);

    public void StartIdle() => _animator?.SetTrigger(Idle);

    public void StartLookAround() => _animator?.SetTrigger(LookAround);

    public void StartCameraLooking() => _animator?.SetTrigger(CameraLooking);

    /// <summary>Sets the controller's overall playback speed (1 is normal, 0 holds the pose).</summary>
    public void SetSpeed(float speed)
    {
        if (_animator is not null)
        {
            _animator.Speed = speed;
        }
    }
}
