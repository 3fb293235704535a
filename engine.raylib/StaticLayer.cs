using System.Numerics;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>
/// One camera's static geometry drawn once, colour and depth, into textures of its target's size, and copied back into
/// the target at the start of each frame in which the camera, its background, the light and the static meshes are as
/// they were; the frame then draws only what moves over it. The copy writes each pixel's colour and depth as they
/// were drawn, so what is drawn over it is hidden and shown as it would be over the meshes themselves.
/// </summary>
internal sealed unsafe class StaticLayer : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D layerDepth;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
            gl_FragDepth = texture(layerDepth, fragTexCoord).r;
        }
        """;

    private readonly Shader _copy;
    private readonly int _depthLocation;
    private RenderTexture2D _target;
    private Key _key;
    private bool _drawn;

    public StaticLayer()
    {
        _copy = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_copy.Id == 0 || _copy.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the static layer's copy shader did not compile (OpenGL 3.3 is needed)");
        }
        _depthLocation = Raylib_cs.Raylib.GetShaderLocation(_copy, "layerDepth");
    }

    /// <summary>True when the layer holds what <paramref name="key"/> describes.</summary>
    public bool Holds(in Key key) => _drawn && _key == key;

    /// <summary>
    /// Starts drawing the layer afresh for <paramref name="key"/>: its textures (of the key's size) become the target,
    /// cleared to the key's background. End with <see cref="EndDrawing"/>.
    /// </summary>
    public void BeginDrawing(in Key key)
    {
        if (_target.Id == 0 || _target.Texture.Width != key.Width || _target.Texture.Height != key.Height)
        {
            Release();
            _target = Create(key.Width, key.Height);
        }
        _key = key;
        _drawn = false;
        Raylib_cs.Raylib.BeginTextureMode(_target);
        Raylib_cs.Raylib.ClearBackground(LitShader.ToNative(new Rendering.Color(key.Background.X, key.Background.Y, key.Background.Z, key.Background.W)));
    }

    /// <summary>Ends <see cref="BeginDrawing"/>: the layer holds its key from now on.</summary>
    public void EndDrawing()
    {
        Raylib_cs.Raylib.EndTextureMode();
        _drawn = true;
    }

    /// <summary>
    /// Copies the layer's colour and depth over the whole of the bound target, whose depth must have been cleared (the
    /// copy passes the depth test on a cleared buffer); blending, culling and the depth test's state are the caller's
    /// and are left as the copy needs them: blending and culling off, depth test and writes on.
    /// </summary>
    public void CopyIntoTarget()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Raylib_cs.Raylib.BeginShaderMode(_copy);
        Raylib_cs.Raylib.SetShaderValueTexture(_copy, _depthLocation, _target.Depth);
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Corner(0f, 0f);
        Corner(1f, 0f);
        Corner(1f, 1f);
        Corner(0f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib_cs.Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        Release();
        Raylib_cs.Raylib.UnloadShader(_copy);
    }

    // A corner of the whole target in clip space with its texture coordinate (the texture's rows go up, as clip space).
    private static void Corner(float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f((u * 2f) - 1f, (v * 2f) - 1f);
    }

    private static RenderTexture2D Create(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
        {
            throw new InvalidOperationException("the static layer's framebuffer could not be made");
        }
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        // A depth texture rather than a buffer: the copy reads it back.
        target.Depth = new Texture2D
        {
            Id = Rlgl.LoadTextureDepth(width, height, false),
            Width = width,
            Height = height,
            Mipmaps = 1,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            throw new InvalidOperationException("the static layer's framebuffer is incomplete");
        }
        return target;
    }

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
}
