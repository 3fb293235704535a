using System.Numerics;
using Cordon.Engine.SceneGraph;
using Template.Scripts.InputHelper;
using Cordon.Engine.Mathematics;

namespace Template.Scripts.Utils;

/// <summary>
/// Drag to pan: while the primary pointer is held, the object slides over the horizontal plane opposite to the
/// drag at <see cref="Speed"/> world units per second, whatever the drag's length.
/// </summary>
public sealed class BasicCameraController : Behaviour
{
    /// <summary>Panning speed, world units per second.</summary>
    public float Speed = 1f;

    private Transform? _tr;
    private Vector2 _previousPos;

    protected override void OnFirstFrame()
    {
        _tr = Transform;
        _previousPos = InputNormalized.GetMousePos(Runtime.Input);
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (input.PointerPressed)
        {
            _previousPos = InputNormalized.GetMousePos(input);
        }
        if (!input.PointerHeld || _tr is null)
        {
            return;
        }
        Vector2 p = InputNormalized.GetMousePos(input);
        float dx = p.X - _previousPos.X;
        float dy = p.Y - _previousPos.Y;
        Vector3 direction = -dx * _tr.Right - dy * _tr.Up;
        direction.Y = 0f;
        if (StableMath.LengthSquared(direction) > 0f)
        {
            direction = StableMath.Normalize(direction);
        }
        _tr.Position += direction * Runtime.Time.DeltaTime * Speed;
        _previousPos = p;
    }
}
