using Cordon.Engine.Input;
using Template.Scripts.DI;

namespace Template.Samples.Signals;

/// <summary>
/// Signal publishing: in every frame in which any key is held, fires <see cref="InputSignalData"/> on the scene's bus
/// with which of W, S, D and A are held.
/// </summary>
public sealed class InputSignalSystem : InjectedMono
{
    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (SignalBus is null || !input.AnyKey)
        {
            return;
        }
        SignalBus.Fire(new InputSignalData
        {
            IsUp = input.GetKey(Key.W),
            IsDown = input.GetKey(Key.S),
            IsRight = input.GetKey(Key.D),
            IsLeft = input.GetKey(Key.A),
        });
    }
}
