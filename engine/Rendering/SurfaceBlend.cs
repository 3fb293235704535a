namespace Cordon.Engine.Rendering;

/// <summary>
/// How the renderer blends a material, resolved from its properties: blend factors as the engine numbers them
/// (0 zero, 1 one, 5 source alpha, 10 one minus source alpha; see <see cref="BlendFactor"/>), depth writing,
/// alpha testing with its cut-off, the effective render queue, and which faces are left out ("_Cull": 0 none, the
/// shape is drawn two-sided; 1 the front faces; 2, the default, the back faces).
/// </summary>
public readonly record struct SurfaceBlend(int SourceFactor, int DestinationFactor, bool DepthWrite, bool AlphaTest, float Cutoff, int Queue, int Cull = SurfaceBlend.CullBack)
{
    /// <summary>Both sides of every triangle are drawn.</summary>
    public const int CullOff = 0;

    /// <summary>Triangles seen from outside are left out.</summary>
    public const int CullFront = 1;

    /// <summary>Triangles seen from inside (their back) are left out: closed shapes cost half.</summary>
    public const int CullBack = 2;

    /// <summary>Drawn in the transparent pass, sorted back to front.</summary>
    public bool IsTransparent => Queue >= Material.TransparentQueue;
}
