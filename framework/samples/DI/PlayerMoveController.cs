using Template.Scripts.DI;

namespace Template.Samples.DI;

/// <summary>
/// Injection of a service and of a <see cref="SingleMono"/>: every frame, for each direction held in the injected
/// <see cref="InputSystem"/> (in the order up, down, left, right), calls the matching move of the injected
/// <see cref="PlayerSingle"/>. Does nothing while either is missing.
/// </summary>
public sealed partial class PlayerMoveController : InjectedMono
{
    [Inject]
    private InputSystem? _inputSystem;
    [Inject]
    private PlayerSingle? _player;

    protected override void OnFrame()
    {
        if (_inputSystem?.InputData is not { } data || _player is null)
        {
            return;
        }
        if (data.IsUp)
        {
            _player.MoveUp();
        }
        if (data.IsDown)
        {
            _player.MoveDown();
        }
        if (data.IsLeft)
        {
            _player.MoveLeft();
        }
        if (data.IsRight)
        {
            _player.MoveRight();
        }
    }
}
