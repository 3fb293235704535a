using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Raylib;
using Cordon.Engine.Rendering;
using Cordon.Engine.Routines;
using Cordon.Engine.SceneGraph;
using Cordon.Window.Tests.Support;

namespace Cordon.Window.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>Tests that open a window, in this process or in a child, one at a time.</summary>
    public const string Name = "In-process window";
}

/// <summary>
/// A real window in this process draws a small scene: what the picture and a render texture hold afterwards.
/// The UI part (a text over the scene and the render texture shown through a raw image) is to be added here once
/// the UI painter draws in the window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RenderingTests : IDisposable
{
    private static readonly Color CubeRed = new(1f, 0.05f, 0.05f);
    private static readonly Color MarkerBlue = new(0.1f, 0.2f, 1f);
    private static readonly Vector4 Sky = new(0.2f, 0.8f, 0.3f, 1f);
    private static readonly Vector4 PhotoBackground = new(1f, 1f, 0f, 1f);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cordon-render-" + Guid.NewGuid().ToString("N"));

    public RenderingTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [InProcessWindowFact]
    public void A_lit_cube_shows_in_its_colour_where_it_stands_and_the_photo_camera_fills_its_texture_which_keeps_the_picture()
    {
        var photo = new RenderTexture(128, 128, "Photo");
        var probe = new EndOfFrameProbe { Texture = photo };
        var runtime = new GameRuntime();
        runtime.LoadScene(new SceneDefinition("Cube", scene => BuildCubeScene(scene, photo, probe)));

        var window = GameWindow.TryOpen(new WindowSettings { MaxFrames = 8 }, out string error);
        Assert.True(window is not null, error);
        string picturePath = Path.Combine(_folder, "picture.png");
        string photoPath = Path.Combine(_folder, "photo.png");
        using (window)
        {
            using var renderer = window.Run(runtime);
            Assert.True(renderer.SavePicture(picturePath));
            Assert.True(renderer.TryGetTexture(photo, out var photoTexture));
            var image = Raylib_cs.Raylib.LoadImageFromTexture(photoTexture);
            Raylib_cs.Raylib.ExportImage(image, photoPath);
            Raylib_cs.Raylib.UnloadImage(image);

            // The next scene does not inherit the last one's render textures.
            runtime.LoadScene(new SceneDefinition("Next", _ => { }));
            Assert.True(window.Step(runtime, renderer));
            Assert.False(renderer.TryGetTexture(photo, out _));
        }

        var picture = Png.Read(picturePath);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        var centre = picture.Pixel(270, 480);
        Assert.True(centre.R > 150 && centre.G < 60 && centre.B < 60, $"the cube's face should be lit red, got {centre}");
        Assert.True(IsNear(picture.Pixel(10, 10), Sky), $"the corner should show the camera's background, got {picture.Pixel(10, 10)}");
        var cubeEdge = picture.Pixel(185, 400);
        Assert.True(cubeEdge.R > 150 && cubeEdge.G < 60, $"the cube must be whole, also near its corner, got {cubeEdge}");
        var right = picture.Pixel(440, 480);
        Assert.True(right.B > 150 && right.R < 80, $"the marker at +x should be on the right, got {right}");
        var left = picture.Pixel(100, 480);
        Assert.True(IsNear(left, Sky), $"nothing stands at −x, got {left}");
        var glass = picture.Pixel(78, 144);
        Assert.True(Math.Abs(glass.R - 0.5 * (Sky.X * 255 + 255)) < 12 && Math.Abs(glass.G - 0.5 * Sky.Y * 255) < 12,
            $"the half-transparent fade panel should mix its magenta with the sky, got {glass}");
        var sparks = picture.Pixel(270, 840);
        Assert.True(sparks.R > 200 && sparks.G > 200 && sparks.B > 200, $"the white particles should show low in the picture, got {sparks}");

        var photoPicture = Png.Read(photoPath);
        Assert.True(photoPicture.DistinctColours() > 1, "the render texture holds one flat colour");
        Assert.Contains(Enumerable.Range(0, photoPicture.Width * photoPicture.Height),
            i => photoPicture.Rgba[i * 4] > 150 && photoPicture.Rgba[i * 4 + 1] < 60);
        Assert.True(probe.SawDrawnTexture, "an end-of-frame routine ran before the photo was drawn in its frame");
        Assert.Equal(probe.PhotoFrame, photo.LastDrawnFrame);
    }

    [InProcessWindowFact]
    public void A_landscape_window_keeps_the_picture_portrait_between_bars_and_reports_its_pixels_as_the_screen()
    {
        var runtime = new GameRuntime();
        runtime.LoadScene(new SceneDefinition("Empty", scene => scene.CreateObject("Camera").AddComponent<Camera>()));
        var window = GameWindow.TryOpen(new WindowSettings(), out string error);
        Assert.True(window is not null, error);
        using (window)
        {
            using var renderer = window.Attach(runtime);
            Raylib_cs.Raylib.SetWindowSize(960, 540);
            for (int i = 0; i < 10 && Raylib_cs.Raylib.GetScreenWidth() != 960; i++)
            {
                window.Step(runtime, renderer);
            }
            window.Step(runtime, renderer);

            Assert.Equal((960, 540), (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
            var box = renderer.Letterbox;
            Assert.Equal(540f, box.Height);
            Assert.Equal(540f * 9f / 16f, box.Width, 3);
            Assert.Equal(MathF.Floor((960f - box.Width) / 2f), box.X);
            Assert.Equal(new Vector2(box.PixelWidth, box.PixelHeight), runtime.Input.ScreenSize);
        }
    }

    private static void BuildCubeScene(Scene scene, RenderTexture photo, EndOfFrameProbe probe)
    {
        var main = scene.CreateObject("Main Camera");
        main.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = main.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Sky;

        var cube = Primitives.CreateObject(scene, PrimitiveType.Cube, "Cube", material: new Material("Red") { Color = CubeRed });
        cube.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var marker = Primitives.CreateObject(scene, PrimitiveType.Cube, "Marker", material: new Material("Blue") { Color = MarkerBlue });
        marker.Transform.Position = new Vector3(1.9f, 0f, 0f);
        marker.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        // Hidden from the main camera by its layer; the photo camera sees everything.
        var hidden = Primitives.CreateObject(scene, PrimitiveType.Sphere, "Hidden", material: new Material("Black") { Color = Color.Black });
        hidden.Transform.Position = new Vector3(-1.9f, 0f, 0f);
        hidden.Layer = scene.Runtime.Layers.NameToLayer("Police");
        camera.CullingMask = camera.CullingMask.Without(hidden.Layer);

        // Half-transparent magenta (unlit: its faces point away from the light, so only the ambient would
        // light it) in front of the sky, upper left.
        var fade = new Material("Glass") { Color = new Color(1f, 0f, 1f, 0.5f), Shader = "Unlit" };
        fade.ApplyBlendMode(MaterialBlendMode.Fade);
        var glass = Primitives.CreateObject(scene, PrimitiveType.Cube, "Glass", material: fade);
        glass.Transform.Position = new Vector3(-2f, 3.5f, -2f);

        // Rewritten in place every frame and drawn after the solid shapes: its updates must leave their meshes alone.
        var flag = scene.CreateObject("Flag");
        flag.Transform.Position = new Vector3(0f, -2.5f, 0.1f);
        flag.AddComponent<MeshFilter>().Mesh = new Mesh("Flag");
        flag.AddComponent<MeshRenderer>().SharedMaterial = new Material("Flag") { Color = Color.White };
        flag.AddComponent<WavingFlag>();
        // Only the main camera draws it, so that its update comes right after the marker was drawn.
        flag.Layer = scene.Runtime.Layers.NameToLayer("Rope");

        var sparks = scene.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(0f, -3.75f, -3f);
        var effect = sparks.AddComponent<ParticleEffect>();
        effect.Bursts.Add(new ParticleBurst(0f, 20));
        effect.MinSize = 1f;
        effect.MaxSize = 1f;
        effect.MinSpeed = 0f;
        effect.MaxSpeed = 0f;
        effect.Gravity = 0f;
        effect.MinLifetime = 100f;
        effect.MaxLifetime = 100f;
        effect.FadeOut = false;
        effect.PlayOnAwake = true;

        var photoObject = scene.CreateObject("Photo Camera");
        photoObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var photoCamera = photoObject.AddComponent<Camera>();
        photoCamera.Orthographic = true;
        photoCamera.OrthographicSize = 2f;
        photoCamera.BackgroundColor = PhotoBackground;
        photoCamera.TargetTexture = photo;
        photoCamera.CullingMask = photoCamera.CullingMask.Without(flag.Layer);
        photoObject.AddComponent(probe);
    }

    private static bool IsNear((byte R, byte G, byte B, byte A) pixel, Vector4 colour) =>
        Math.Abs(pixel.R - colour.X * 255f) < 6 && Math.Abs(pixel.G - colour.Y * 255f) < 6 && Math.Abs(pixel.B - colour.Z * 255f) < 6;

    /// <summary>A small quad whose corners move a little every frame, written into its mesh in place.</summary>
    private sealed class WavingFlag : Behaviour
    {
        protected override void OnFrame()
        {
            var mesh = GetComponent<MeshFilter>()!.Mesh!;
            mesh.Reserve(4, 6);
            float wave = 0.1f * MathF.Sin(Runtime.Time.FrameCount);
            mesh.Vertices[0] = new Vector3(-0.5f, -0.3f, 0f);
            mesh.Vertices[1] = new Vector3(-0.5f, 0.3f + wave, 0f);
            mesh.Vertices[2] = new Vector3(0.5f, 0.3f - wave, 0f);
            mesh.Vertices[3] = new Vector3(0.5f, -0.3f, 0f);
            for (int i = 0; i < 4; i++)
            {
                mesh.Normals[i] = -Vector3.UnitZ;
            }
            int[] quad = [0, 1, 2, 0, 2, 3];
            quad.CopyTo(mesh.Triangles, 0);
            mesh.MarkChanged();
        }
    }

    /// <summary>Waits for the end of a frame, checks that the photo was drawn in that same frame, then switches the photo camera off.</summary>
    private sealed class EndOfFrameProbe : Behaviour
    {
        public RenderTexture Texture { get; init; } = null!;

        public bool SawDrawnTexture { get; private set; }

        protected override void OnFirstFrame() => StartRoutine(AfterDrawing());

        private IEnumerator<Wait> AfterDrawing()
        {
            yield return Wait.EndOfFrame;
            SawDrawnTexture = Texture.LastDrawnFrame == Runtime.Time.FrameCount;
            // As a photo camera does: off again after one picture, which the texture keeps.
            PhotoFrame = Runtime.Time.FrameCount;
            GetComponent<Camera>()!.Enabled = false;
        }

        public long PhotoFrame { get; private set; }
    }
}
