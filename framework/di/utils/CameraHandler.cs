using Cordon.Engine.Rendering;

namespace Template.Scripts.DI.Utils;

/// <summary>
/// Offers the camera on its scene object to other components: a <see cref="SingleMono"/> whose
/// <see cref="Camera"/> (kind <see cref="InjectionKind.Get"/>) is filled from its own object.
/// </summary>
public class CameraHandler : SingleMono
{
    /// <summary>The camera on this object, or null when it carries none.</summary>
    public Camera? Camera;

    protected override void DeclareInjectionPoints(InjectionPointList points)
    {
        points.Add<CameraHandler, Camera>(InjectionKind.Get, nameof(Camera), static (c, v) => c.Camera = v);
        base.DeclareInjectionPoints(points);
    }
}
