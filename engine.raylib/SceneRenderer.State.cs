using Cordon.Engine.Rendering;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

// The drawing state each pass starts from. Every pass (a camera's view, each overlay painter, the copy to the window)
// sets the whole state it relies on here at its start, so that nothing one pass leaves behind (culling, the face it
// culls, depth, blending) can hide what the next one draws.
public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// State for flat 2D drawing (the painters and the copy to the window): no face culling (the picture's
    /// projection has y down, which turns raylib's shapes to their back faces), no depth test, depth writes on,
    /// and blending on with plain alpha, or off for a straight copy.
    /// </summary>
    private void BeginFlatPass(bool colorBlend)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        _cull = SurfaceBlend.CullOff;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetCullFace(OpenGlBackFaces);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        _colorBlend = colorBlend;
        if (colorBlend)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
    }

    /// <summary>State a camera's view starts from: depth test and writes on, opaque (no blending), culling as each item asks.</summary>
    private void BeginScenePass()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        _cull = -1;
        SetCull(SurfaceBlend.CullOff);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        _colorBlend = true;
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }
}
