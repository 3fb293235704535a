using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>
/// The one way the renderer makes a picture to draw into: a colour texture (RGBA, 8 bits a channel) and a depth texture
/// (not a buffer, so that shaders can read it), of one kind for every picture, so that colour and depth copy straight
/// from one to another. Released with <c>UnloadRenderTexture</c>: raylib deletes the depth attachment with the
/// framebuffer.
/// </summary>
internal static unsafe class RenderTargets
{
    /// <summary>A picture of <paramref name="width"/> × <paramref name="height"/> pixels; <paramref name="what"/> names it in the error when it cannot be made.</summary>
    public static RenderTexture2D Create(int width, int height, string what)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            throw new InvalidOperationException($"the framebuffer of {what} ({width}×{height}) could not be made");
        }
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
        Rlgl.EnableFramebuffer(framebuffer);
        target.Texture.Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Depth.Id = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(framebuffer, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(framebuffer, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete || target.Texture.Id == 0 || target.Depth.Id == 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            throw new InvalidOperationException($"the framebuffer of {what} ({width}×{height}) with a depth texture could not be made");
        }
        return target;
    }
}
