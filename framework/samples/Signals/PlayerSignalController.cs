using System.Numerics;
using Template.Scripts.DI;

namespace Template.Samples.Signals;

/// <summary>
/// Signal subscribing: on its first frame it subscribes to <see cref="InputSignalData"/> on the bus injected at its
/// creation; each record received moves its own object's world position by one world unit per second of frame time
/// along each held direction (up +y, down −y, left −x, right +x), in the order up, down, left, right.
/// </summary>
public sealed class PlayerSignalController : InjectedMono
{
    protected override void OnFirstFrame() => SignalBus?.Sub<InputSignalData>(OnInput);

    private void OnInput(InputSignalData data)
    {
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
