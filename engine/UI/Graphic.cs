using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.UI;

/// <summary>
/// A visible UI element laid out by the <see cref="RectTransform"/> on its object (added when missing).
/// Graphics draw in hierarchy order: a parent before its children, earlier siblings first, so later ones lie on top.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rectTransform;

    /// <summary>Tint and opacity (red, green, blue, alpha in [0, 1]).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether UI ray casts hit this graphic (and so whether it can receive presses).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Opacity of <see cref="Color"/> alone; tweens drive this.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The layout of this graphic's object.</summary>
    public RectTransform RectTransform => _rectTransform ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Alpha as drawn: <see cref="Alpha"/> times the alpha of every canvas group on this object and above.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float alpha = Color.A;
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                var group = t.SceneObject.GetComponent<CanvasGroup>();
                if (group is not null)
                {
                    alpha *= group.Alpha;
                }
            }
            return alpha;
        }
    }

    /// <summary>Whether a ray cast may hit this graphic now: a live, active target that no canvas group above shields.</summary>
    public bool AcceptsRaycasts
    {
        get
        {
            if (!RaycastTarget || !IsActiveAndEnabled)
            {
                return false;
            }
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                var group = t.SceneObject.GetComponent<CanvasGroup>();
                if (group is not null && !group.BlocksRaycasts)
                {
                    return false;
                }
            }
            return true;
        }
    }

    protected internal override void OnCreate() => _ = RectTransform;
}
