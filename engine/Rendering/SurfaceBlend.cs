namespace Cordon.Engine.Rendering;

/// <summary>
/// How the renderer blends a material, resolved from its properties: blend factors as the engine numbers them
/// (0 zero, 1 one, 5 source alpha, 10 one minus source alpha; see <see cref="BlendFactor"/>), depth writing,
/// alpha testing with its cut-off, and the effective render queue.
/// </summary>
public readonly record struct SurfaceBlend(int SourceFactor, int DestinationFactor, bool DepthWrite, bool AlphaTest, float Cutoff, int Queue)
{
    /// <summary>Drawn in the transparent pass, sorted back to front.</summary>
    public bool IsTransparent => Queue >= Material.TransparentQueue;
}
