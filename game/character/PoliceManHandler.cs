using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Physics;
using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;

namespace _Project.Scripts.Character;

// The type, not the namespace of the same name.
using Configs = _Project.Scripts.System.Configs;

/// <summary>
/// Turns and walks the policeman from the stick's two axes, one frame per <see cref="Run"/>: he turns towards the
/// stick heading (0° along world +z, 90° along +x) by the fraction <c>RotationSpeed</c> × frame time of the remaining
/// turn, and walks (horizontal, 0, vertical) × <c>MoveSpeed</c> × length(stick) × frame time in world axes through
/// the character mover on his object, which stops him at solid colliders. Full deflection walks <c>MoveSpeed</c>
/// units per second, half deflection a quarter of that.
/// </summary>
public sealed partial class PoliceManHandler : InjectedMono
{
    // Single-precision π, so the heading is the same on every platform.
    private const float Pi = 3.1415927f;

    [Inject]
    private Configs? _configs;
    [Inject(InjectionKind.Get)]
    private CharacterMover? _controller;
    private Transform? _transform;

    public override void OnSyncStart() => _transform = Transform;

    /// <summary>One frame of turning and walking for stick axes <paramref name="horizontal"/> and <paramref name="vertical"/>, each in [-1, 1].</summary>
    public void Run(float horizontal, float vertical)
    {
        var general = _configs?.GeneralConfigs;
        if (general is null)
        {
            return;
        }
        var transform = _transform ?? Transform;
        float dt = Runtime.Time.DeltaTime;

        float heading = MathF.Atan2(horizontal, vertical) * 180f / Pi;
        Quaternion target = Rotations.Yaw(heading);
        float turn = Math.Clamp(general.RotationSpeed * dt, 0f, 1f);
        // Normalised linear interpolation, along the shorter way.
        transform.Rotation = StableMath.Lerp(transform.Rotation, target, turn);

        float speed = general.MoveSpeed * MathF.Sqrt((horizontal * horizontal) + (vertical * vertical)) * dt;
        _controller?.Move(new Vector3(speed * horizontal, 0f, speed * vertical));
    }
}
