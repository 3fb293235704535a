using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;

namespace Cordon.Engine.Tweens;

/// <summary>Tween shortcuts on the things they change; each goes through the runtime's <see cref="TweenSystem"/>.</summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration) =>
        TweenSystem.Of(transform.SceneObject.Scene.Runtime).Position(transform, to, duration);

    /// <summary>Reuses <paramref name="reuse"/> when it is an ended position tween of this transform (see <see cref="TweenSystem.ReservePosition"/>).</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration, Tween? reuse) =>
        TweenSystem.Of(transform.SceneObject.Scene.Runtime).Position(transform, to, duration, reuse);

    public static Tween TweenLocalScale(this Transform transform, Vector3 to, float duration) =>
        TweenSystem.Of(transform.SceneObject.Scene.Runtime).LocalScale(transform, to, duration);

    public static Tween TweenLookAt(this Transform transform, Vector3 point, float duration) =>
        TweenSystem.Of(transform.SceneObject.Scene.Runtime).LookAt(transform, point, duration);

    /// <summary>Reuses <paramref name="reuse"/> when it is an ended look-at tween of this transform (see <see cref="TweenSystem.ReserveLookAt"/>).</summary>
    public static Tween TweenLookAt(this Transform transform, Vector3 point, float duration, Tween? reuse) =>
        TweenSystem.Of(transform.SceneObject.Scene.Runtime).LookAt(transform, point, duration, reuse);

    public static Tween TweenSize(this RectTransform rect, Vector2 to, float duration) =>
        TweenSystem.Of(rect.Runtime).Size(rect, to, duration);

    public static Tween TweenAlpha(this Graphic graphic, float to, float duration) =>
        TweenSystem.Of(graphic.Runtime).Alpha(graphic, to, duration);

    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        TweenSystem.Of(group.Runtime).Alpha(group, to, duration);

    /// <summary>Fades the renderer's own material instance (made on first access).</summary>
    public static Tween TweenAlpha(this MeshRenderer renderer, float to, float duration) =>
        TweenSystem.Of(renderer.Runtime).Alpha(renderer.Material, to, duration, renderer.SceneObject);

    public static Tween TweenOrthographicSize(this Camera camera, float to, float duration) =>
        TweenSystem.Of(camera.Runtime).OrthographicSize(camera, to, duration);

    /// <summary>Reuses <paramref name="reuse"/> when it is an ended size tween of this camera (see <see cref="TweenSystem.ReserveOrthographicSize"/>).</summary>
    public static Tween TweenOrthographicSize(this Camera camera, float to, float duration, Tween? reuse) =>
        TweenSystem.Of(camera.Runtime).OrthographicSize(camera, to, duration, reuse);
}
