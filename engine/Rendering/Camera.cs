using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Rendering;

/// <summary>
/// A view into the scene from its object's transform, looking along its forward (+z).
/// Orthographic size is half the view's height in world units; field of view is vertical, degrees.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Orthographic (true) or perspective projection.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of the orthographic view, world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view of the perspective projection, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Layers this camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Cameras draw in ascending depth; the main camera draws to the window.</summary>
    public float Depth { get; set; }

    /// <summary>Colour the view is cleared to (red, green, blue, alpha).</summary>
    public System.Numerics.Vector4 BackgroundColor { get; set; } = new(0.55f, 0.7f, 0.85f, 1f);
}
