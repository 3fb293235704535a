/*
 * Fixes the integers materials store, so renumbering one would change how existing materials blend
 * and which items DrawBatcher treats as order-free.
 */
namespace Cordon.Engine.Rendering;

/// <summary>Blend factor numbers as materials store them in "_SrcBlend" and "_DstBlend".</summary>
public static class BlendFactor
{
    public const int Zero = 0;
    public const int One = 1;
    public const int DestinationColor = 2;
    public const int SourceColor = 3;
    public const int OneMinusDestinationColor = 4;
    public const int SourceAlpha = 5;
    public const int OneMinusSourceColor = 6;
    public const int DestinationAlpha = 7;
    public const int OneMinusDestinationAlpha = 8;
    public const int SourceAlphaSaturate = 9;
    /// <summary>
    /// Paired with SourceAlpha, alpha 0.25 mixes 0.25 new with 0.75 old colour.
    /// </summary>
    public const int OneMinusSourceAlpha = 10;
}
