namespace Cordon.Engine.Rendering;

/// <summary>
/// A texture a camera draws into. The window's renderer owns the pixels; after a camera has drawn into it, the
/// texture keeps that picture until the camera draws again.
/// </summary>
public sealed class RenderTexture(int width, int height, string name = "RenderTexture") : Texture(width, height, name)
{
    /// <summary>Frame number of the last frame a camera drew into this texture (0: never).</summary>
    public long LastDrawnFrame { get; set; }
}
