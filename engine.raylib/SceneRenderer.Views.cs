using System.Numerics;
using System.Runtime.InteropServices;
using Cordon.Engine.Rendering;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

// Drawing one camera's view.
public sealed unsafe partial class SceneRenderer
{
    /// <summary>Material shader name drawn without lighting; every other name is drawn lit.</summary>
    public const string UnlitShader = "Unlit";

    private const int OpenGlFrontFaces = 0;
    private const int OpenGlBackFaces = 1;

    private readonly Dictionary<Camera, StaticLayer> _layers = new(ReferenceEqualityComparer.Instance);
    private readonly BlobShadowMesh _shadows = new();
    private readonly Rendering.Material _shadowMaterial = new("Blob shadows") { Shader = UnlitShader };
    private bool _colorBlend = true;
    private int _cull = -1;
    private Rendering.Material? _lastMaterial;
    private int _lastMaterialVersion;
    private int _meshDraws;
    private int _renderersDrawn;

    /// <summary>
    /// True (the default) to join small meshes drawn alike into a few draws (see <see cref="DrawBatcher"/>), which looks
    /// the same to a step of colour; false draws every mesh on its own, to compare pictures with.
    /// </summary>
    public bool BatchDraws { get; set; } = true;

    /// <summary>
    /// True (the default) to keep each camera's static geometry drawn in a layer of its own while the camera, the light
    /// and the static meshes stay as they are, and draw only the rest over a copy of it each frame; false draws
    /// everything every frame, to compare pictures with.
    /// </summary>
    public bool UseStaticLayers { get; set; } = true;

    /// <summary>Times a camera's static layer was drawn afresh since this renderer started.</summary>
    public int StaticLayerDraws { get; private set; }

    /// <summary>
    /// Frames since this renderer started whose window picture began as the one readied with its static layer's colour
    /// while the frame before was drawn, instead of copying the layer first (see <see cref="UseStaticLayers"/>).
    /// </summary>
    public int PreparedPictures { get; private set; }

    /// <summary>
    /// Meshes drawn in the last frame, over every camera (a merged static mesh, a batch, and the copy of a static layer
    /// count once).
    /// </summary>
    public int MeshDrawsLastFrame { get; private set; }

    /// <summary>Renderers the last frame's mesh draws stand for (a merged static mesh counts all it holds).</summary>
    public int RenderersDrawnLastFrame { get; private set; }

    /// <summary>
    /// Draws <paramref name="view"/> into <paramref name="target"/>, which is the bound target; with
    /// <paramref name="backgroundReady"/> the target already holds the colour of the view's static layer as it is drawn
    /// now. Returns the layer the view started from when only its colour was taken (its depth tested in the shader), else null.
    /// </summary>
    private StaticLayer? DrawView(CameraView view, in RenderTexture2D target, long frame, bool backgroundReady)
    {
        StaticLayer? colourFrom = null;
        var camera = view.Camera;
        Matrix4x4 viewProjection = view.View * view.Projection;
        var opaque = CollectionsMarshal.AsSpan(view.Opaque);
        bool layerDepthBound = false;
        int statics = 0;
        while (statics < opaque.Length && opaque[statics].IsStatic)
        {
            statics++;
        }
        if (UsesLayer(view))
        {
            var layer = LayerOf(camera);
            var key = LayerKey(view, target);
            if (!layer.Holds(key))
            {
                // The frame's counts take the copy below as the one draw of the static meshes, whether drawn afresh or not.
                (int draws, int renderers) = (_meshDraws, _renderersDrawn);
                layer.BeginDrawing(key);
                // Drawn once, the static meshes gain nothing from batches: each keeps its exact colours.
                DrawOpaque(view, opaque[..statics], viewProjection, frame, batch: false);
                layer.EndDrawing();
                (_meshDraws, _renderersDrawn) = (draws, renderers);
                StaticLayerDraws++;
                Raylib_cs.Raylib.BeginTextureMode(target);
            }
            bool copyDepth = CopiesLayerDepth(view);
            if (backgroundReady && !copyDepth)
            {
                StaticLayer.ClearDepth();
            }
            else
            {
                layer.CopyInto(target, copyDepth);
            }
            if (!copyDepth)
            {
                UseLayerDepth(layer.DepthTexture);
                layerDepthBound = true;
                colourFrom = layer;
            }
            _meshDraws++;
            foreach (var item in opaque[..statics])
            {
                _renderersDrawn += item.Renderers;
            }
            DrawOpaque(view, opaque[statics..], viewProjection, frame);
        }
        else
        {
            if (_layers.Remove(camera, out var unused))
            {
                unused.Dispose();
            }
            BeginScenePass();
            if (camera.ClearColor)
            {
                ClearTo(camera.BackgroundColor);
            }
            DrawOpaque(view, opaque, viewProjection, frame);
        }
        SetColorBlend(true);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        SetCull(SurfaceBlend.CullOff);

        if (view.Shadows.Count > 0)
        {
            DrawShadows(view, viewProjection, frame);
        }
        if (view.Transparent.Count > 0)
        {
            // Back faces stay out here too: a see-through closed shape shows its near side only.
            _shader.Begin();
            DrawItems(CollectionsMarshal.AsSpan(view.Transparent), viewProjection, frame);
            _shader.SetCutoff(-1f);
            _shader.End();
            SetColorBlend(true);
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }

        SetCull(SurfaceBlend.CullOff);
        if (view.Particles.Count > 0)
        {
            DrawParticles(view);
        }
        if (DebugOverlay && view.Target is null && _debug.Lines.Length > 0)
        {
            DrawDebugLines(_debug.Lines);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        if (layerDepthBound)
        {
            UseLayerDepth(0);
        }
        return colourFrom;
    }

    /// <summary>
    /// Binds a static layer's depth texture for the lit shader to test what is drawn against, or with 0 unbinds it and
    /// turns the test off (before the layer is drawn into again, and for views without a layer).
    /// </summary>
    private void UseLayerDepth(uint depthTexture)
    {
        Rlgl.ActiveTextureSlot(LitShader.LayerDepthSlot);
        if (depthTexture != 0)
        {
            Rlgl.EnableTexture(depthTexture);
        }
        else
        {
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        _shader.Begin();
        _shader.SetLayerDepthTest(depthTexture != 0);
        _shader.End();
    }

    /// <summary>
    /// True when <paramref name="view"/>, starting from its static layer, copies the layer's depth too: particles are
    /// drawn by raylib's own shader, which cannot test against the layer's depth texture.
    /// </summary>
    private static bool CopiesLayerDepth(CameraView view) => view.Particles.Count > 0;

    /// <summary>
    /// True when <paramref name="view"/> starts from a copy of its static layer (which writes every pixel of the target):
    /// it clears to its background and has static items to keep.
    /// </summary>
    private bool UsesLayer(CameraView view) => UseStaticLayers && view.Camera.ClearColor && view.Opaque.Count > 0 && view.Opaque[0].IsStatic;

    private StaticLayer LayerOf(Camera camera)
    {
        if (!_layers.TryGetValue(camera, out var layer))
        {
            layer = new StaticLayer();
            _layers.Add(camera, layer);
        }
        return layer;
    }

    private StaticLayer.Key LayerKey(CameraView view, in RenderTexture2D target)
    {
        var light = Lighting.Of(Runtime);
        return new StaticLayer.Key(
            _drawList.StaticVersion,
            view.View,
            view.Projection,
            view.Camera.BackgroundColor,
            light.KeyDirection,
            light.KeyColor,
            light.FillDirection,
            light.FillColor,
            light.SkyAmbient,
            light.GroundAmbient,
            target.Texture.Width,
            target.Texture.Height);
    }

    private void ReleaseLayers()
    {
        _pictures.Forget();
        foreach (var layer in _layers.Values)
        {
            layer.Dispose();
        }
        _layers.Clear();
    }

    /// <summary>Draws opaque <paramref name="items"/> of <paramref name="view"/> from the state a view starts from.</summary>
    private void DrawOpaque(CameraView view, ReadOnlySpan<DrawItem> items, in Matrix4x4 viewProjection, long frame, bool batch = true)
    {
        BeginScenePass();
        SetMatrices(view.View, view.Projection);
        _lastMaterial = null;
        _shader.Begin();
        DrawItems(items, viewProjection, frame, batch);
        _shader.SetCutoff(-1f);
        _shader.End();
    }

    private static void ClearTo(Vector4 background) =>
        Raylib_cs.Raylib.ClearBackground(LitShader.ToNative(new Rendering.Color(background.X, background.Y, background.Z, background.W)));

    /// <summary>Draws <paramref name="items"/>, small ones drawn alike joined as <see cref="DrawBatcher.Combine"/> orders them (unless <paramref name="batch"/> is false).</summary>
    private void DrawItems(ReadOnlySpan<DrawItem> items, in Matrix4x4 viewProjection, long frame, bool batch = true)
    {
        if (batch && BatchDraws)
        {
            _batcher.Combine(items, _draws);
            items = CollectionsMarshal.AsSpan(_draws);
        }
        foreach (ref readonly var item in items)
        {
            DrawItem(item, viewProjection, frame);
        }
    }

    private void DrawItem(in DrawItem item, in Matrix4x4 viewProjection, long frame)
    {
        if (!_meshes.TryGet(item.Mesh, frame, out var gpu))
        {
            return;
        }
        var blend = item.Blend;
        if (blend.SourceFactor == BlendFactor.One && blend.DestinationFactor == BlendFactor.Zero)
        {
            // Replacing the colour needs no blending, and skipping it spares reading the target back.
            SetColorBlend(false);
        }
        else
        {
            SetColorBlend(true);
            SetBlend(blend.SourceFactor, blend.DestinationFactor);
            // Changing the blend mode may flush raylib's batch with its own shader.
            _shader.Begin();
        }
        if (blend.DepthWrite)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }
        SetCull(blend.Cull);
        _shader.SetCutoff(blend.AlphaTest ? blend.Cutoff : -1f);
        var material = item.Material;
        // Items of one material follow each other often (the parts of a model): its uniforms are already set.
        if (!ReferenceEquals(material, _lastMaterial) || material.Version != _lastMaterialVersion)
        {
            _shader.SetUnlit(string.Equals(material.Shader, UnlitShader, StringComparison.Ordinal));
            _shader.SetBend(material);
            _lastMaterial = material;
            _lastMaterialVersion = material.Version;
        }
        _shader.Draw(gpu, item.World, viewProjection, material.Color);
        _meshDraws++;
        _renderersDrawn += item.Renderers;
    }

    /// <summary>
    /// Blends colour with the given factors while the picture's alpha stays opaque (source alpha over one minus
    /// source alpha on an opaque target stays 1), so that screenshots and the window never show through.
    /// </summary>
    private static void SetBlend(int sourceFactor, int destinationFactor)
    {
        Rlgl.SetBlendFactorsSeparate(ToGlFactor(sourceFactor), ToGlFactor(destinationFactor), Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Which faces to leave out. Our triangles wind clockwise seen from outside, which OpenGL calls its back
    /// faces; so our back faces are OpenGL's front ones.
    /// </summary>
    private void SetCull(int cull)
    {
        if (cull == _cull)
        {
            return;
        }
        _cull = cull;
        if (cull == SurfaceBlend.CullOff)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.SetCullFace(cull == SurfaceBlend.CullBack ? OpenGlFrontFaces : OpenGlBackFaces);
        Rlgl.EnableBackfaceCulling();
    }

    private void SetColorBlend(bool on)
    {
        if (on == _colorBlend)
        {
            return;
        }
        _colorBlend = on;
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
    }

    /// <summary>The view's blob shadows as one mesh, unlit, blended over what is drawn, without writing depth.</summary>
    private void DrawShadows(CameraView view, in Matrix4x4 viewProjection, long frame)
    {
        _shadows.Write(view.Shadows, _drawList.Shadows == ShadowQuality.HardAndSoft);
        if (!_meshes.TryGet(_shadows.Mesh, frame, out var gpu))
        {
            return;
        }
        SetColorBlend(true);
        SetBlend(BlendFactor.SourceAlpha, BlendFactor.OneMinusSourceAlpha);
        Rlgl.DisableDepthMask();
        SetCull(SurfaceBlend.CullOff);
        _shader.Begin();
        _shader.SetCutoff(-1f);
        _shader.SetUnlit(true);
        _shader.SetBend(_shadowMaterial);
        _shader.Draw(gpu, Matrix4x4.Identity, viewProjection, Rendering.Color.White);
        _shader.End();
        _lastMaterial = null;
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(CameraView view)
    {
        var rotation = view.Camera.Transform.Rotation;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Rlgl.DrawRenderBatchActive();
        SetBlend(BlendFactor.SourceAlpha, BlendFactor.OneMinusSourceAlpha);
        Rlgl.DisableDepthMask();
        for (int e = 0; e < view.Particles.Count; e++)
        {
            var effect = view.Particles[e];
            bool fade = effect.FadeOut;
            var particles = effect.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var color = LitShader.ToNative(p.ColorAt(fade));
                float half = p.Size * 0.5f;
                Vector3 r = right * half;
                Vector3 u = up * half;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Point(p.Position - r - u);
                Point(p.Position - r + u);
                Point(p.Position + r + u);
                Point(p.Position + r - u);
                Rlgl.End();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void DrawDebugLines(ReadOnlySpan<Debug.DebugLine> lines)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var color = LitShader.ToNative(line.Color);
            Rlgl.CheckRenderBatchLimit(2);
            Rlgl.Begin(DrawMode.Lines);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Point(line.Start);
            Point(line.End);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static void Point(Vector3 position) => Rlgl.Vertex3f(position.X, position.Y, position.Z);
}
