using System.Numerics;
using Template.Scripts.DI;

namespace Template.Samples.DI;

/// <summary>
/// Injection of a service: reads the injected <see cref="InputSystem"/> every frame and moves its own object's world
/// position by one world unit per second along each held direction (up +y, down −y, left −x, right +x), in the order
/// up, down, left, right. Does nothing while the service or its data is missing.
/// </summary>
public sealed partial class PlayerController : InjectedMono
{
    [Inject]
    private InputSystem? _inputSystem;

    protected override void OnFrame()
    {
        if (_inputSystem?.InputData is not { } data)
        {
            return;
        }
        float dt = Runtime.Time.DeltaTime;
        if (data.IsUp)
        {
            Transform.Position += Vector3.UnitY * dt;
        }
        if (data.IsDown)
        {
            Transform.Position -= Vector3.UnitY * dt;
        }
        if (data.IsLeft)
        {
            Transform.Position -= Vector3.UnitX * dt;
        }
        if (data.IsRight)
        {
            Transform.Position += Vector3.UnitX * dt;
        }
    }
}
