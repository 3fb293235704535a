using System.Numerics;
using Cordon.Engine.Rendering;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

// Drawing one camera's view.
public sealed unsafe partial class SceneRenderer
{
    private const int ShadowSegments = 20;

    private void DrawView(CameraView view, long frame)
    {
        var camera = view.Camera;
        Rlgl.DrawRenderBatchActive();
        if (camera.ClearColor)
        {
            var bg = camera.BackgroundColor;
            Raylib_cs.Raylib.ClearBackground(LitShader.ToNative(new Rendering.Color(bg.X, bg.Y, bg.Z, bg.W)));
        }
        SetMatrices(view.View, view.Projection);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        for (int i = 0; i < view.Opaque.Count; i++)
        {
            DrawItem(view.Opaque[i], frame);
        }
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        _shader.SetCutoff(-1f);

        if (view.Shadows.Count > 0)
        {
            DrawShadows(view);
        }
        for (int i = 0; i < view.Transparent.Count; i++)
        {
            DrawItem(view.Transparent[i], frame);
        }
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        _shader.SetCutoff(-1f);

        if (view.Particles.Count > 0)
        {
            DrawParticles(view);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    private void DrawItem(in DrawItem item, long frame)
    {
        if (!_meshes.TryGet(item.Mesh, frame, out var gpu))
        {
            return;
        }
        var blend = item.Blend;
        Rlgl.SetBlendFactors(ToGlFactor(blend.SourceFactor), ToGlFactor(blend.DestinationFactor), GlFuncAdd);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Custom);
        if (blend.DepthWrite)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }
        _shader.SetCutoff(blend.AlphaTest ? blend.Cutoff : -1f);
        _shader.SetColor(item.Material.Color);
        // raylib wants the column-vector matrix: the transpose of ours.
        Raylib_cs.Raylib.DrawMesh(gpu, _shader.Material, Matrix4x4.Transpose(item.World));
    }

    private void DrawShadows(CameraView view)
    {
        bool soft = _drawList.Shadows == ShadowQuality.HardAndSoft;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        for (int s = 0; s < view.Shadows.Count; s++)
        {
            var shadow = view.Shadows[s];
            Vector3 centre = shadow.Transform.Position + new Vector3(0f, shadow.GroundOffset, 0f);
            float radius = MathF.Max(shadow.Radius, 0f);
            byte inner = (byte)Math.Clamp((int)(shadow.Opacity * 255f), 0, 255);
            byte outer = soft ? (byte)0 : inner;
            // The soft blob keeps a solid core and fades over its outer ring.
            float core = soft ? radius * 0.45f : radius;
            Rlgl.CheckRenderBatchLimit(ShadowSegments * 9);
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = 0; i < ShadowSegments; i++)
            {
                float a0 = MathF.Tau * i / ShadowSegments;
                float a1 = MathF.Tau * (i + 1) / ShadowSegments;
                var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
                Vertex(centre, 0, 0, 0, inner);
                Vertex(centre + d1 * core, 0, 0, 0, inner);
                Vertex(centre + d0 * core, 0, 0, 0, inner);
                if (soft)
                {
                    Vertex(centre + d0 * core, 0, 0, 0, inner);
                    Vertex(centre + d1 * core, 0, 0, 0, inner);
                    Vertex(centre + d1 * radius, 0, 0, 0, outer);
                    Vertex(centre + d0 * core, 0, 0, 0, inner);
                    Vertex(centre + d1 * radius, 0, 0, 0, outer);
                    Vertex(centre + d0 * radius, 0, 0, 0, outer);
                }
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void DrawParticles(CameraView view)
    {
        var rotation = view.Camera.Transform.Rotation;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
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

    private static void Vertex(Vector3 position, byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }

    private static void Point(Vector3 position) => Rlgl.Vertex3f(position.X, position.Y, position.Z);
}
