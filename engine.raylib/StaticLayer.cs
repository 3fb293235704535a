using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>
/// One camera's static geometry drawn once, colour and depth, into a picture of its target's size, and copied back into
/// the target at the start of each frame in which the camera, its background, the light and the static meshes are as
/// they were; the frame then draws only what moves over it. The copy gives each pixel the colour it was drawn with.
/// Its depth is either copied too or left in the layer's depth texture for the lit shader to test against
/// (<see cref="CopyInto"/>), so that what is drawn over it is hidden and shown exactly as over the meshes themselves.
/// </summary>
internal sealed partial class StaticLayer : IDisposable
{
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;
    private const int GlDepthBufferBit = 0x100;

    private RenderTexture2D _target;
    private Key _key;
    private bool _drawn;

    /// <summary>True when the layer holds what <paramref name="key"/> describes.</summary>
    public bool Holds(in Key key) => _drawn && _key == key;

    /// <summary>Times the layer was drawn afresh: a copy taken of it is as it is now while this count is unchanged.</summary>
    public int Drawings { get; private set; }

    /// <summary>
    /// Starts drawing the layer afresh for <paramref name="key"/>: its picture (of the key's size) becomes the target,
    /// cleared to the key's background. End with <see cref="EndDrawing"/>.
    /// </summary>
    public void BeginDrawing(in Key key)
    {
        if (_target.Id == 0 || _target.Texture.Width != key.Width || _target.Texture.Height != key.Height)
        {
            Release();
            _target = RenderTargets.Create(key.Width, key.Height, "the static layer");
        }
        _key = key;
        _drawn = false;
        Drawings++;
        Raylib_cs.Raylib.BeginTextureMode(_target);
        Raylib_cs.Raylib.ClearBackground(LitShader.ToNative(new Rendering.Color(key.Background.X, key.Background.Y, key.Background.Z, key.Background.W)));
    }

    /// <summary>Ends <see cref="BeginDrawing"/>: the layer holds its key from now on.</summary>
    public void EndDrawing()
    {
        Raylib_cs.Raylib.EndTextureMode();
        _drawn = true;
    }

    /// <summary>The layer's depth as a texture (of the layer's size), for a shader to test against (see <see cref="CopyInto"/>).</summary>
    public uint DepthTexture => _target.Depth.Id;

    /// <summary>
    /// Copies the layer's colour, pixel for pixel, over the whole of <paramref name="target"/> (of the layer's size), and
    /// leaves it the bound target; nothing needs clearing first, every pixel is written. With
    /// <paramref name="withDepth"/> the depth is copied too. Without, the target's depth is cleared: what is drawn over
    /// the copy then tests against <see cref="DepthTexture"/> in its shader, which spares copying half the bytes.
    /// </summary>
    public void CopyInto(in RenderTexture2D target, bool withDepth)
    {
        Blit(target, withDepth ? GlColorBufferBit | GlDepthBufferBit : GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, target.Id);
        if (!withDepth)
        {
            ClearDepth();
        }
    }

    /// <summary>
    /// Copies the layer's colour alone over the whole of <paramref name="target"/> (of the layer's size), which stays
    /// unbound: a picture readied for a later frame, which clears its depth (<see cref="ClearDepth"/>) when it is drawn.
    /// </summary>
    public void CopyColourInto(in RenderTexture2D target)
    {
        Blit(target, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>
    /// Clears the bound target's depth and leaves its colour: a clear with the colour masked, for a target that holds a
    /// layer's colour and tests against the layer's <see cref="DepthTexture"/>.
    /// </summary>
    public static void ClearDepth()
    {
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private void Blit(in RenderTexture2D target, int mask)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, target.Id);
        int width = _target.Texture.Width;
        int height = _target.Texture.Height;
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, mask);
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (_target.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
        _drawn = false;
    }

    /// <summary>What a layer shows: the static meshes' version, the camera's matrices and background, the light, the size.</summary>
    public readonly record struct Key(
        int StaticVersion,
        Matrix4x4 View,
        Matrix4x4 Projection,
        Vector4 Background,
        Vector3 KeyDirection,
        Vector3 KeyColor,
        Vector3 FillDirection,
        Vector3 FillColor,
        Vector3 SkyAmbient,
        Vector3 GroundAmbient,
        int Width,
        int Height);

    // The binding of raylib's blit that the C# package declares without its parameters.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int sourceX, int sourceY, int sourceWidth, int sourceHeight, int targetX, int targetY, int targetWidth, int targetHeight, int bufferMask);
}
