using Cordon.Engine.Rendering;

namespace Template.Scripts.DI.Utils;

/// <summary>
/// Offers the camera on its scene object to other components: a <see cref="SingleMono"/> whose
/// <see cref="Camera"/> (kind <see cref="InjectionKind.Get"/>) is filled from its own object.
/// </summary>
public partial class CameraHandler : SingleMono
{
    /// <summary>The camera on this object, or null when it carries none.</summary>
    [Inject(InjectionKind.Get)]
    public Camera? Camera;
}
