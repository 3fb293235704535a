using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Rendering;

/// <summary>
/// A round shadow on the ground under its object (characters carry one): a dark disc of <see cref="Radius"/>
/// world units at the object's world position, lying in the horizontal plane <see cref="GroundOffset"/> above it.
/// Drawn only when the runtime's <see cref="QualitySettings.Shadows"/> allows shadows: a hard disc with
/// <see cref="ShadowQuality.Hard"/>, a soft-edged one with <see cref="ShadowQuality.HardAndSoft"/>.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Radius of the disc, world units.</summary>
    public float Radius { get; set; } = 0.6f;

    /// <summary>Darkness at the centre, 0 (none) to 1 (black).</summary>
    public float Opacity { get; set; } = 0.45f;

    /// <summary>Height of the disc above the object's position, world units (a little, so the ground does not hide it).</summary>
    public float GroundOffset { get; set; } = 0.02f;
}
