using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Debug;
using Cordon.Engine.Rendering;
using Cordon.Engine.Raylib.Ui;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>
/// Draws the runtime's scene in the frame's draw phase and presents it: cameras with a target texture first,
/// then the window's cameras into the portrait picture, each in depth order with its culling mask (opaque
/// meshes, blob shadows, transparent meshes back to front, particles), then the overlay painters (the UI); the
/// picture is shown letterboxed in the window. End-of-frame routines therefore see the frame drawn. A camera's static
/// geometry is kept drawn in a layer of its own while nothing it shows changes (see <see cref="UseStaticLayers"/>),
/// and small meshes drawn alike go into a few draws (see <see cref="BatchDraws"/>).
/// Main thread only. Nothing is allocated per frame once the scene's meshes and textures are on the GPU.
/// </summary>
public sealed unsafe partial class SceneRenderer : RuntimeSystem, IDisposable
{
    private readonly DrawList _drawList = new();
    private readonly DrawBatcher _batcher = new(LitShader.ReadsOnlyColour);
    private readonly List<DrawItem> _draws = [];
    private readonly List<IOverlayPainter> _painters = [];
    private readonly Dictionary<Rendering.Texture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly LitShader _shader;
    private readonly MeshCache _meshes;
    private readonly OverlayFrame _overlay;
    private readonly WindowPictures _pictures = new();
    private readonly GlFlush _flush = new();
    private int _targetFrameRate = int.MinValue;
    private bool _disposed;

    internal SceneRenderer(GameRuntime runtime)
        : base(runtime)
    {
        _shader = new LitShader();
        _meshes = new MeshCache(runtime.Log);
        _overlay = new OverlayFrame(this);
        Fonts = new FontLibrary();
        _debug = DebugDrawing.Of(runtime);
        _painters.Add(new UiOverlayPainter());
        _painters.Add(new ImmediatePainter());
        _painters.Add(new DebugOverlayPainter());
        runtime.WallClock ??= Raylib_cs.Raylib.GetTime;
    }

    private readonly DebugDrawing _debug;

    public override FramePhase Phases => FramePhase.Draw;

    /// <summary>Drawn after every other draw-phase system.</summary>
    public override int Order => 1000;

    /// <summary>Colour of the window around the letterboxed picture.</summary>
    public Raylib_cs.Color BarColor { get; set; } = new(12, 12, 14, 255);

    /// <summary>The shipped font, for painters.</summary>
    public FontLibrary Fonts { get; }

    /// <summary>The last frame's draw list.</summary>
    public DrawList DrawList => _drawList;

    /// <summary>True while the debug overlay is on; F3 switches it (see <see cref="DebugDrawing"/>).</summary>
    public bool DebugOverlay
    {
        get => _debug.OverlayEnabled;
        set => _debug.OverlayEnabled = value;
    }

    /// <summary>Where the picture sits in the window this frame.</summary>
    public Letterbox Letterbox { get; internal set; } = Letterbox.Fit(540, 960, 1f);

    /// <summary>Adds a painter drawn over the cameras' picture, after those added before it.</summary>
    public void AddOverlayPainter(IOverlayPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        _painters.Add(painter);
    }

    public bool RemoveOverlayPainter(IOverlayPainter painter) => _painters.Remove(painter);

    public bool HasOverlayPainter(IOverlayPainter painter) => _painters.Contains(painter);

    /// <summary>The GPU texture behind an engine render texture, once a camera has drawn into it.</summary>
    public bool TryGetTexture(Rendering.Texture texture, out Texture2D gpuTexture)
    {
        if (texture is not null && _targets.TryGetValue(texture, out var target))
        {
            gpuTexture = target.Texture;
            return true;
        }
        gpuTexture = default;
        return false;
    }

    /// <summary>
    /// What the window shows of the last frame (its picture without the bars) as the bytes of a PNG file: the picture
    /// is copied to the window's framebuffer again the way every frame is, and read back from there, so a copy that
    /// shows nothing gives nothing but the bars' colour. Null, with <paramref name="problem"/> saying why, when there
    /// is no picture yet or it cannot be encoded.
    /// </summary>
    public byte[]? EncodePicture(out string problem)
    {
        var picture = _pictures.Current;
        if (picture.Id == 0)
        {
            problem = "nothing has been drawn yet";
            return null;
        }
        var box = Letterbox;
        // The frame is not ended: the copy stays in the back buffer, which the next frame clears; nothing is shown twice.
        Raylib_cs.Raylib.BeginDrawing();
        Present(box);
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            float scale = Raylib_cs.Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
            var region = new Rectangle(MathF.Round(box.X * scale), MathF.Round(box.Y * scale), picture.Texture.Width, picture.Texture.Height);
            Raylib_cs.Raylib.ImageCrop(ref image, region);
            // The picture is opaque; its alpha channel only records how things were blended.
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8)
            {
                data = Raylib_cs.Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }
            if (data == null || size <= 0)
            {
                problem = $"the {image.Width}x{image.Height} picture could not be encoded as PNG";
                return null;
            }
            try
            {
                problem = "";
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Raylib_cs.Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes <see cref="EncodePicture"/>'s PNG to <paramref name="path"/>; false when it cannot be made or written.</summary>
    public bool SavePicture(string path)
    {
        byte[]? png = EncodePicture(out _);
        if (png is null)
        {
            return false;
        }
        try
        {
            File.WriteAllBytes(path, png);
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    protected internal override void Run(FramePhase phase)
    {
        if (_disposed)
        {
            return;
        }
        long frame = Runtime.Time.FrameCount;
        ApplyQuality();
        var box = Letterbox;
        _pictures.Ensure(box.PixelWidth, box.PixelHeight);

        _drawList.Build(Runtime.Scene);
        _batcher.BeginFrame();
        _shader.SetLight(Lighting.Of(Runtime));

        var views = _drawList.Views;
        bool pictureCleared = false;
        StaticLayer? windowLayer = null;
        _meshDraws = 0;
        _renderersDrawn = 0;
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (view.Target is { } target)
            {
                var gpu = EnsureTarget(target);
                Raylib_cs.Raylib.BeginTextureMode(gpu);
                DrawView(view, gpu, frame, backgroundReady: false);
                Raylib_cs.Raylib.EndTextureMode();
                target.LastDrawnFrame = frame;
            }
            else
            {
                bool first = !pictureCleared;
                // The first view may start from the picture readied last frame with its layer's colour (see below).
                bool backgroundReady = first && UsesLayer(view) && !CopiesLayerDepth(view)
                    && _pictures.TakePrepared(LayerOf(view.Camera), LayerKey(view, _pictures.Current));
                if (backgroundReady)
                {
                    PreparedPictures++;
                }
                var picture = _pictures.Current;
                Raylib_cs.Raylib.BeginTextureMode(picture);
                if (first)
                {
                    // A view that starts from its static layer writes every pixel; clearing first would only make the
                    // copy wait for the clear.
                    if (!UsesLayer(view))
                    {
                        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                    }
                    pictureCleared = true;
                }
                var layer = DrawView(view, picture, frame, backgroundReady);
                if (first)
                {
                    windowLayer = layer;
                }
                Raylib_cs.Raylib.EndTextureMode();
            }
        }

        Raylib_cs.Raylib.BeginTextureMode(_pictures.Current);
        if (!pictureCleared)
        {
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(30, 30, 34, 255));
        }
        PaintOverlays(box);
        Raylib_cs.Raylib.EndTextureMode();
        if (windowLayer is not null)
        {
            // The picture is finished: submitted now, the driver draws it while this thread readies the other picture
            // with the layer's colour, which the next frame would otherwise copy before drawing anything.
            _flush.Submit();
            _pictures.Prepare(windowLayer);
        }

        Raylib_cs.Raylib.BeginDrawing();
        Present(box);
        Raylib_cs.Raylib.EndDrawing();

        MeshDrawsLastFrame = _meshDraws;
        RenderersDrawnLastFrame = _renderersDrawn;
        _meshes.ReleaseUnused(frame);
    }

    /// <summary>
    /// Render textures belong to the scene that made them: their GPU copies go with it, so that level after level
    /// does not pile them up. A texture used again later gets a fresh (empty) copy.
    /// </summary>
    protected internal override void OnSceneUnloading(Engine.SceneGraph.Scene scene)
    {
        foreach (var target in _targets.Values)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        }
        _targets.Clear();
        ReleaseLayers();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var target in _targets.Values)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        }
        _targets.Clear();
        ReleaseLayers();
        _pictures.Dispose();
        _meshes.Dispose();
        Fonts.Dispose();
        _shader.Dispose();
    }

    /// <summary>Draw as fast as possible whatever the quality settings ask (for measuring).</summary>
    internal bool Uncapped { get; set; }

    /// <summary>Frames a second to draw at whatever the scene's quality settings ask, or 0 to follow them.</summary>
    public int FrameRateOverride { get; set; }

    private void ApplyQuality()
    {
        int wanted = QualitySettings.Of(Runtime).TargetFrameRate;
        if (wanted <= 0)
        {
            wanted = 60;
        }
        if (FrameRateOverride > 0)
        {
            wanted = FrameRateOverride;
        }
        if (Uncapped)
        {
            wanted = 0;
        }
        if (wanted != _targetFrameRate)
        {
            _targetFrameRate = wanted;
            Raylib_cs.Raylib.SetTargetFPS(wanted);
        }
    }

    /// <summary>Copies the picture into the window, letterboxed in <paramref name="box"/>, over the bars' colour.</summary>
    private void Present(Letterbox box)
    {
        Raylib_cs.Raylib.ClearBackground(BarColor);
        var picture = _pictures.Current;
        var source = new Rectangle(0, 0, picture.Texture.Width, -picture.Texture.Height);
        var destination = new Rectangle(box.X, box.Y, box.Width, box.Height);
        // A straight copy: what the painters left in the alpha channel must not let the bars show through.
        BeginFlatPass(colorBlend: false);
        Raylib_cs.Raylib.DrawTexturePro(picture.Texture, source, destination, Vector2.Zero, 0f, Raylib_cs.Color.White);
        BeginFlatPass(colorBlend: true);
    }

    private RenderTexture2D EnsureTarget(Rendering.RenderTexture target)
    {
        if (_targets.TryGetValue(target, out var gpu))
        {
            return gpu;
        }
        gpu = RenderTargets.Create(target.Width, target.Height, $"the render texture '{target.Name}'");
        Raylib_cs.Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
        _targets.Add(target, gpu);
        return gpu;
    }

    private void PaintOverlays(Letterbox box)
    {
        if (_painters.Count == 0)
        {
            return;
        }
        SetMatrices(Matrix4x4.Identity, Pixels2D(box.PixelWidth, box.PixelHeight));
        _overlay.Width = box.PixelWidth;
        _overlay.Height = box.PixelHeight;
        _overlay.PixelsPerUnit = box.PixelWidth / box.Width;
        _overlay.DebugOverlay = DebugOverlay;
        for (int i = 0; i < _painters.Count; i++)
        {
            // Each painter starts from the same state, whatever the one before it left.
            BeginFlatPass(colorBlend: true);
            try
            {
                _painters[i].Paint(Runtime, _overlay);
            }
            catch (Exception failure)
            {
                Runtime.Log.Exception(failure);
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A 2D projection of a picture <paramref name="width"/>×<paramref name="height"/> pixels, top-left origin, y down.</summary>
    private static Matrix4x4 Pixels2D(int width, int height)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 2f / width;
        m.M22 = -2f / height;
        m.M33 = -1f;
        m.M41 = -1f;
        m.M42 = 1f;
        return m;
    }

    private static void SetMatrices(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Row-vector matrices laid out in memory are exactly the column-major floats OpenGL expects.
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
    }

    private static int ToGlFactor(int factor) => factor switch
    {
        BlendFactor.Zero => Rlgl.ZERO,
        BlendFactor.One => Rlgl.ONE,
        BlendFactor.DestinationColor => Rlgl.DST_COLOR,
        BlendFactor.SourceColor => Rlgl.SRC_COLOR,
        BlendFactor.OneMinusDestinationColor => Rlgl.ONE_MINUS_DST_COLOR,
        BlendFactor.SourceAlpha => Rlgl.SRC_ALPHA,
        BlendFactor.OneMinusSourceColor => Rlgl.ONE_MINUS_SRC_COLOR,
        BlendFactor.DestinationAlpha => Rlgl.DST_ALPHA,
        BlendFactor.OneMinusDestinationAlpha => Rlgl.ONE_MINUS_DST_ALPHA,
        BlendFactor.SourceAlphaSaturate => Rlgl.SRC_ALPHA_SATURATE,
        BlendFactor.OneMinusSourceAlpha => Rlgl.ONE_MINUS_SRC_ALPHA,
        _ => Rlgl.ONE,
    };
}
