namespace Cordon.Engine.UI;

/// <summary>One UI element under a screen point, from a ray cast of the event system.</summary>
public readonly record struct UiRaycastResult(Graphic Graphic, Canvas Canvas, int Depth)
{
    /// <summary>True when the result names a graphic that is still alive and active.</summary>
    public bool IsValid => Graphic is not null && Graphic.IsAlive && Graphic.IsActiveAndEnabled;
}
