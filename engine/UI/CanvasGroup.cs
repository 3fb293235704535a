using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.UI;

/// <summary>
/// Fades and gates a UI subtree: every graphic on this object and below is drawn with its own alpha times
/// <see cref="Alpha"/> (nested groups multiply); controls below are usable only while the group is interactable,
/// and graphics below take part in ray casts only while it blocks them.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity of the subtree in [0, 1].</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Whether the controls below accept input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the graphics below are hit by UI ray casts.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
