using Cordon.Engine.Input;
using Cordon.Engine.SceneGraph;

namespace Template.Samples.DI;

/// <summary>
/// A sample service on the system object: every frame it records which of W, S, D and A are held in
/// <see cref="InputData"/>, which it creates on its first frame (null before).
/// </summary>
public sealed class InputSystem : Behaviour
{
    public InputData? InputData { get; private set; }

    protected override void OnFirstFrame() => InputData = new InputData();

    protected override void OnFrame()
    {
        if (InputData is not { } data)
        {
            return;
        }
        var input = Runtime.Input;
        data.IsUp = input.GetKey(Key.W);
        data.IsDown = input.GetKey(Key.S);
        data.IsRight = input.GetKey(Key.D);
        data.IsLeft = input.GetKey(Key.A);
    }
}
