using Cordon.Engine.Rendering;

namespace MVornUtils.ExtensionMethods;

/// <summary>Switching a material between the blend set-ups the lit shaders know.</summary>
public static class ShaderExtensionMethods
{
    /// <summary>How a surface blends with what is behind it.</summary>
    public enum BlendMode
    {
        /// <summary>No blending; depth written; the shader's own render queue.</summary>
        Opaque = 0,

        /// <summary>Pixels below the alpha cut-off are discarded; depth written.</summary>
        Cutout = 1,

        /// <summary>Colour and lighting fade with alpha (source alpha, one minus source alpha); no depth write.</summary>
        Fade = 2,

        /// <summary>Premultiplied alpha (one, one minus source alpha): highlights stay; no depth write.</summary>
        Transparent = 3,
    }

    // Blend factors as the renderer numbers them.
    private const int BlendZero = 0;
    private const int BlendOne = 1;
    private const int BlendSrcAlpha = 5;
    private const int BlendOneMinusSrcAlpha = 10;

    /// <summary>
    /// Writes the float "_Mode", the integers "_SrcBlend", "_DstBlend" and "_ZWrite", the keywords "_ALPHATEST_ON",
    /// "_ALPHABLEND_ON" and "_ALPHAPREMULTIPLY_ON" and the render queue for <paramref name="blendMode"/>; a queue of -1
    /// means the shader's own default. A value outside the four modes changes nothing.
    /// </summary>
    public static void ChangeRenderMode(this Material material, BlendMode blendMode)
    {
        switch (blendMode)
        {
            case BlendMode.Opaque:
                Apply(material, 0f, BlendOne, BlendZero, 1, alphaTest: false, alphaBlend: false, premultiply: false, -1);
                break;
            case BlendMode.Cutout:
                Apply(material, 1f, BlendOne, BlendZero, 1, alphaTest: true, alphaBlend: false, premultiply: false, 2450);
                break;
            case BlendMode.Fade:
                Apply(material, 2f, BlendSrcAlpha, BlendOneMinusSrcAlpha, 0, alphaTest: false, alphaBlend: true, premultiply: false, 3000);
                break;
            case BlendMode.Transparent:
                Apply(material, 3f, BlendOne, BlendOneMinusSrcAlpha, 0, alphaTest: false, alphaBlend: false, premultiply: true, 3000);
                break;
            default:
                break;
        }
    }

    private static void Apply(Material material, float mode, int src, int dst, int zWrite, bool alphaTest, bool alphaBlend, bool premultiply, int queue)
    {
        material.SetFloat("_Mode", mode);
        material.SetInt("_SrcBlend", src);
        material.SetInt("_DstBlend", dst);
        material.SetInt("_ZWrite", zWrite);
        SetKeyword(material, "_ALPHATEST_ON", alphaTest);
        SetKeyword(material, "_ALPHABLEND_ON", alphaBlend);
        SetKeyword(material, "_ALPHAPREMULTIPLY_ON", premultiply);
        material.RenderQueue = queue;
    }

    private static void SetKeyword(Material material, string keyword, bool on)
    {
        if (on)
        {
            material.EnableKeyword(keyword);
        }
        else
        {
            material.DisableKeyword(keyword);
        }
    }
}
