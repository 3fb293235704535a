/*
 * Supplies the value-specific half of a tween: the base class keeps time and applies the easing,
 * then calls Apply with a fraction, which is blended between a start and an end value and written
 * to the target. Except for the number tween, whose start is passed in, the start value is read
 * from the target on construction. Position, look-at and orthographic-size tweens can also run
 * again through Restart, which TweenSystem calls only on an ended tween of the same target before
 * listing it again.
 */
using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Tweens;

// The tweens the system makes, one per kind of value. The start value is read when the tween is made.

internal sealed class PositionTween(TweenSystem system, Transform target, Vector3 to, float duration)
    : Tween(system, target, target.SceneObject, duration)
{
    private Vector3 _from = target.Position;
    private Vector3 _to = to;

    /// <summary>Runs this ended tween again from where the target is now.</summary>
    public void Restart(Vector3 to, float duration)
    {
        // Rearm goes first because it throws on a negative or non-finite duration, leaving the old
        // endpoints untouched. It also resets ease, time mode and completion callback, so callers
        // set those again after each reuse.
        Rearm(duration);
        _from = target.Position;
        _to = to;
    }

    private protected override void Apply(float fraction) => target.Position = StableMath.Lerp(_from, _to, fraction);
}

internal sealed class LocalScaleTween(TweenSystem system, Transform target, Vector3 to, float duration)
    : Tween(system, target, target.SceneObject, duration)
{
    private readonly Vector3 _from = target.LocalScale;

    private protected override void Apply(float fraction) => target.LocalScale = StableMath.Lerp(_from, to, fraction);
}

internal sealed class LookAtTween(TweenSystem system, Transform target, Quaternion to, float duration)
    : Tween(system, target, target.SceneObject, duration)
{
    private Quaternion _from = target.Rotation;
    /// <summary>
    /// A rotation worked out once by the caller, so the turn does not follow a target that moves
    /// meanwhile.
    /// </summary>
    private Quaternion _to = to;

    /// <summary>Runs this ended tween again from the target's rotation now.</summary>
    public void Restart(Quaternion to, float duration)
    {
        Rearm(duration);
        _from = target.Rotation;
        _to = to;
    }

    private protected override void Apply(float fraction) => target.Rotation = StableMath.Slerp(_from, _to, fraction);
}

internal sealed class SizeTween(TweenSystem system, RectTransform target, Vector2 to, float duration)
    : Tween(system, target, target.SceneObject, duration)
{
    private readonly Vector2 _from = target.SizeDelta;

    private protected override void Apply(float fraction) => target.SizeDelta = StableMath.Lerp(_from, to, fraction);
}

internal sealed class GraphicAlphaTween(TweenSystem system, Graphic target, float to, float duration)
    : Tween(system, target, target.SceneObject, duration)
{
    private readonly float _from = target.Alpha;

    private protected override void Apply(float fraction) => target.Alpha = _from + (to - _from) * fraction;
}

internal sealed class GroupAlphaTween(TweenSystem system, CanvasGroup target, float to, float duration)
    : Tween(system, target, target.SceneObject, duration)
{
    private readonly float _from = target.Alpha;

    private protected override void Apply(float fraction) => target.Alpha = _from + (to - _from) * fraction;
}

/// <summary>
/// With a null owner no object's destruction ends the fade; it runs until it finishes, is killed or
/// a scene unloads.
/// </summary>
internal sealed class MaterialAlphaTween(TweenSystem system, Material target, SceneObject? owner, float to, float duration)
    : Tween(system, target, owner, duration)
{
    private readonly float _from = target.Color.A;

    /// <summary>
    /// Reads the colour afresh at each step and replaces only alpha, so red, green and blue changes
    /// made during the fade survive.
    /// </summary>
    private protected override void Apply(float fraction) => target.Color = target.Color.WithAlpha(_from + (to - _from) * fraction);
}

internal sealed class OrthographicSizeTween(TweenSystem system, Camera target, float to, float duration)
    : Tween(system, target, target.SceneObject, duration)
{
    private float _from = target.OrthographicSize;
    private float _to = to;

    /// <summary>Runs this ended tween again from the camera's size now.</summary>
    public void Restart(float to, float duration)
    {
        Rearm(duration);
        _from = target.OrthographicSize;
        _to = to;
    }

    /// <summary>
    /// The fraction may exceed 1: OutBack gives about 1.088 at half time, so going from 5 to 10
    /// passes through about 10.44.
    /// </summary>
    private protected override void Apply(float fraction) => target.OrthographicSize = _from + (_to - _from) * fraction;
}

internal sealed class FloatTween(TweenSystem system, object target, SceneObject? owner, float from, float to, float duration, Action<float> setter)
    : Tween(system, target, owner, duration)
{
    /// <summary>
    /// An exception from the setter reaches TweenSystem.Step, which kills the tween and logs it.
    /// </summary>
    private protected override void Apply(float fraction) => setter(from + (to - from) * fraction);
}
