using System.Numerics;

namespace Cordon.Engine.Rendering;

/// <summary>
/// What one camera draws this frame, in drawing order: <see cref="Opaque"/> items by render queue, the static ones of
/// a queue (<see cref="DrawItem.IsStatic"/>) before the rest, each front to back; the <see cref="Shadows"/>, <see cref="Transparent"/> items by render queue then back to front, then the
/// <see cref="Particles"/>. Everything listed is on a layer of the camera's culling mask.
/// </summary>
public sealed class CameraView
{
    internal CameraView()
    {
    }

    public Camera Camera { get; internal set; } = null!;

    /// <summary>The texture drawn into, or null for the window.</summary>
    public RenderTexture? Target { get; internal set; }

    /// <summary>World to view space (see <see cref="Camera.ViewMatrix"/>).</summary>
    public Matrix4x4 View { get; internal set; }

    /// <summary>View to clip space for the picture's aspect.</summary>
    public Matrix4x4 Projection { get; internal set; }

    /// <summary>Position of the camera in scene order, breaking ties of depth.</summary>
    internal int SceneIndex { get; set; }

    public List<DrawItem> Opaque { get; } = [];

    public List<DrawItem> Transparent { get; } = [];

    public List<BlobShadow> Shadows { get; } = [];

    public List<ParticleEffect> Particles { get; } = [];

    internal void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        Shadows.Clear();
        Particles.Clear();
    }
}
