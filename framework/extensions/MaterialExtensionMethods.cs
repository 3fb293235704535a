using Cordon.Engine.Rendering;

namespace MVornUtils.ExtensionMethods;

public static class MaterialExtensionMethods
{
    /// <summary>
    /// Sets the alpha of the main colour "_Color", keeping red, green and blue. Negative values (and not-a-number)
    /// become 0; values above 1 pass unchanged.
    /// </summary>
    public static void SetAlpha(this Material material, float alpha) =>
        material.Color = material.Color with { A = alpha > 0f ? alpha : 0f };
}
