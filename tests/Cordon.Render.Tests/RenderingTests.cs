using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Raylib;
using Cordon.Engine.Rendering;
using Cordon.Engine.Routines;
using Cordon.Engine.SceneGraph;
using Cordon.Window.Tests.Support;

namespace Cordon.Render.Tests;

/// <summary>
/// The one window of this test process. Opening a second window after closing the first can crash inside the
/// OpenGL driver, so every test here draws in this one, and this process starts no child process while it is open.
/// </summary>
public sealed class SharedWindow : IDisposable
{
    public SharedWindow()
    {
        if (Display.IsSet)
        {
            Window = GameWindow.TryOpen(new WindowSettings(), out string error);
            Error = error;
        }
    }

    public GameWindow? Window { get; }

    public string Error { get; } = "";

    /// <summary>The window, at <paramref name="width"/>×<paramref name="height"/> once a frame or two has passed.</summary>
    public GameWindow Sized(GameRuntime runtime, SceneRenderer renderer, int width, int height)
    {
        Assert.True(Window is not null, Error);
        Raylib_cs.Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 10 && (Raylib_cs.Raylib.GetScreenWidth() != width || Raylib_cs.Raylib.GetScreenHeight() != height); i++)
        {
            Window.Step(runtime, renderer);
        }
        return Window;
    }

    /// <summary>
    /// Draws <paramref name="frames"/> frames of <paramref name="runtime"/> in the portrait window and saves the last
    /// picture; <paramref name="inspect"/> then sees the renderer before it goes.
    /// </summary>
    public void DrawAndSave(GameRuntime runtime, int frames, string path, Action<SceneRenderer>? inspect = null)
    {
        Assert.True(Window is not null, Error);
        using var renderer = Window.Attach(runtime);
        var window = Sized(runtime, renderer, 540, 960);
        for (int i = 0; i < frames; i++)
        {
            Assert.True(window.Step(runtime, renderer));
        }
        Assert.True(renderer.SavePicture(path));
        inspect?.Invoke(renderer);
    }

    public void Dispose() => Window?.Dispose();
}

/// <summary>
/// A real window in this process draws small scenes: what the picture and a render texture hold afterwards,
/// and the UI painted over them.
/// </summary>
public sealed class RenderingTests : IClassFixture<SharedWindow>, IDisposable
{
    private static readonly Color CubeRed = new(1f, 0.05f, 0.05f);
    private static readonly Color MarkerBlue = new(0.1f, 0.2f, 1f);
    private static readonly Vector4 Sky = new(0.2f, 0.8f, 0.3f, 1f);
    private static readonly Vector4 PhotoBackground = new(1f, 1f, 0f, 1f);
    private static readonly Color ShapeBlue = new(0.2f, 0.4f, 0.9f);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cordon-render-" + Guid.NewGuid().ToString("N"));

    private readonly SharedWindow _shared;

    public RenderingTests(SharedWindow shared)
    {
        _shared = shared;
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

        Assert.True(_shared.Window is not null, _shared.Error);
        string picturePath = Path.Combine(_folder, "picture.png");
        string photoPath = Path.Combine(_folder, "photo.png");
        {
            using var renderer = _shared.Window.Attach(runtime);
            var window = _shared.Sized(runtime, renderer, 540, 960);
            for (int i = 0; i < 8; i++)
            {
                Assert.True(window.Step(runtime, renderer));
            }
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
    public void A_street_marked_static_or_batched_is_drawn_in_fewer_draws_to_the_same_pixels_as_the_same_street_drawn_mesh_by_mesh()
    {
        Assert.True(_shared.Window is not null, _shared.Error);
        var pictures = new List<Png>();
        var counts = new List<(int Draws, int Renderers)>();
        foreach (var (marked, batched) in new[] { (false, false), (true, false), (false, true) })
        {
            var runtime = new GameRuntime();
            runtime.LoadScene(new SceneDefinition("Street", scene => BuildStreet(scene, marked)));
            string path = Path.Combine(_folder, $"street-{marked}-{batched}.png");
            using var renderer = _shared.Window.Attach(runtime);
            renderer.BatchDraws = batched;
            var window = _shared.Sized(runtime, renderer, 540, 960);
            for (int i = 0; i < 4; i++)
            {
                Assert.True(window.Step(runtime, renderer));
            }
            Assert.True(renderer.SavePicture(path));
            pictures.Add(Png.Read(path));
            counts.Add((renderer.MeshDrawsLastFrame, renderer.RenderersDrawnLastFrame));
        }

        Assert.Equal(counts[0].Draws, counts[0].Renderers);
        Assert.All(counts, c => Assert.Equal(counts[0].Renderers, c.Renderers));
        Assert.True(counts[1].Draws <= 4, $"the marked street should take a draw per colour, took {counts[1].Draws}");
        Assert.True(counts[2].Draws <= 2, $"the batched street should take a draw per run of meshes drawn alike, took {counts[2].Draws}");
        var plain = pictures[0];
        Assert.True(plain.DistinctColours() > 4, "the street should show its colours and shades");
        for (int p = 1; p < pictures.Count; p++)
        {
            var (differing, far, largest) = Differences(plain, pictures[p]);
            // Vertices placed in the world before the GPU sees them round a hair differently: a pixel whose centre lies
            // on an edge may fall to the other side of it. A handful of edge pixels may differ; the rest must be equal,
            // except that a batch's colours (the material's times the vertex's, made once and stored in a byte) may
            // round to the next step.
            int limit = plain.Width * plain.Height / 2000;
            Assert.True((p == 2 ? far : differing) <= limit, $"{differing} pixels differ, {far} by more than a step (by up to {largest})");
        }
    }

    [InProcessWindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_static_street_is_drawn_once_while_the_camera_stays_and_what_moves_over_it_shows_as_if_all_were_drawn_each_frame(bool withParticles)
    {
        Assert.True(_shared.Window is not null, _shared.Error);
        var pictures = new List<Png>();
        var layerDraws = new List<int>();
        int prepared = -1;
        foreach (bool layered in new[] { false, true })
        {
            var runtime = new GameRuntime();
            runtime.LoadScene(new SceneDefinition("Street", scene =>
            {
                BuildStreet(scene, marked: true);
                // Walkers among the parts: partly behind them, partly in front, one standing in a box, one sunk in the plate.
                for (int i = 0; i < 6; i++)
                {
                    var walker = Primitives.CreatePart(scene, null, PrimitiveType.Capsule, $"Walker{i}", new Vector3((i * 2.1f) - 5.5f, 0.7f - (i == 5 ? 0.5f : 0f), (i % 3 * 2.9f) - 3.6f), new Vector3(0.7f, 0.7f, 0.7f), new Color(0.2f, 0.3f, 0.9f));
                    walker.AddComponent<BlobShadow>().Radius = 0.6f;
                }
                if (withParticles)
                {
                    // Still sparks half behind a part: drawn by raylib's own shader, they need the layer's depth copied.
                    var sparks = scene.CreateObject("Sparks");
                    sparks.Transform.Position = new Vector3(-1.5f, 0.9f, 0.6f);
                    var effect = sparks.AddComponent<ParticleEffect>();
                    effect.Bursts.Add(new ParticleBurst(0f, 20));
                    (effect.MinSize, effect.MaxSize, effect.MinSpeed, effect.MaxSpeed, effect.Gravity) = (1.5f, 1.5f, 0f, 0f, 0f);
                    (effect.MinLifetime, effect.MaxLifetime, effect.FadeOut, effect.PlayOnAwake) = (100f, 100f, false, true);
                }
            }));
            using var renderer = _shared.Window.Attach(runtime);
            // The reference draws every mesh on its own, every frame; the other keeps its layer and batches the walkers,
            // which move every frame, so their batch is written again in part.
            renderer.UseStaticLayers = layered;
            renderer.BatchDraws = layered;
            var window = _shared.Sized(runtime, renderer, 540, 960);
            Assert.True(window.Step(runtime, renderer));
            var walkers = runtime.Scene.RootObjects.Where(o => o.Name.StartsWith("Walker", StringComparison.Ordinal)).ToList();
            var camera = runtime.Scene.RootObjects.Single(o => o.Name == "Main");
            Assert.Equal(6, walkers.Count);
            void Frame(int step)
            {
                foreach (var walker in walkers)
                {
                    walker.Transform.Position += new Vector3(0.05f, 0f, 0.03f * step);
                }
                Assert.True(window.Step(runtime, renderer));
            }
            for (int step = 0; step < 4; step++)
            {
                Frame(step);
            }
            pictures.Add(Save(renderer, $"layer-{layered}-still.png"));
            layerDraws.Add(renderer.StaticLayerDraws);
            // The camera moves: the street is seen anew.
            camera.Transform.Position += new Vector3(1.5f, 0f, 0.5f);
            Frame(4);
            pictures.Add(Save(renderer, $"layer-{layered}-moved.png"));
            layerDraws.Add(renderer.StaticLayerDraws);
            // A part marked static moves after all: its group is drawn mesh by mesh from then on, and the street anew.
            runtime.Scene.RootObjects.Single(o => o.Name == "Street").Transform.Find("Part5")!.Position += new Vector3(0f, 0f, 1f);
            Frame(5);
            Frame(6);
            pictures.Add(Save(renderer, $"layer-{layered}-changed.png"));
            layerDraws.Add(renderer.StaticLayerDraws);
            prepared = renderer.PreparedPictures;
        }

        Assert.Equal([0, 0, 0, 1, 2, 3], layerDraws);
        // Without particles each frame readies the window's other picture with the layer's colour, and the next frame
        // draws into it (the walkers moved, so a picture that kept what was drawn in it before would show them twice),
        // but for the first and the two that drew the layer afresh. With particles the layer's depth is copied every frame.
        Assert.Equal(withParticles ? 0 : 5, prepared);
        // The other picture is readied while the driver draws the finished one only if the picture can be handed over.
        Assert.True(new GlFlush().Available, "OpenGL's glFlush was found neither in raylib's loader nor in the system's library");
        for (int i = 0; i < 3; i++)
        {
            var (plain, layered) = (pictures[i], pictures[i + 3]);
            Assert.True(plain.DistinctColours() > 5, "the street and its walkers should show their colours");
            var (_, far, largest) = Differences(plain, layered);
            // The layer gives back colour and depth as drawn. The walkers' batch is placed in the world before the GPU
            // sees it, so a pixel on the very edge of a walker may fall to the other side, and its colours (the
            // material's times the vertex's, made once and stored in a byte) may round to the next step. A handful of
            // pixels may differ by more; the rest must be equal within a step.
            Assert.True(far <= plain.Width * plain.Height / 2000, $"picture {i}: {far} pixels differ by more than a step (by up to {largest})");
        }
    }

    /// <summary>Pixels whose colour differs between the pictures at all, and by more than a step of 1/255, and the largest step.</summary>
    private static (int Differing, int Far, int Largest) Differences(Png a, Png b)
    {
        int differing = 0;
        int far = 0;
        int largest = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            int step = 0;
            for (int c = 0; c < 3; c++)
            {
                step = Math.Max(step, Math.Abs(a.Rgba[i + c] - b.Rgba[i + c]));
            }
            differing += step > 0 ? 1 : 0;
            far += step > 1 ? 1 : 0;
            largest = Math.Max(largest, step);
        }
        return (differing, far, largest);
    }

    private Png Save(SceneRenderer renderer, string name)
    {
        string path = Path.Combine(_folder, name);
        Assert.True(renderer.SavePicture(path));
        return Png.Read(path);
    }

    // Boxes and cylinders in three colours, turned and stretched, on a ground plate, seen from above at an angle.
    private static void BuildStreet(Scene scene, bool marked)
    {
        var camera = scene.CreateObject("Main");
        camera.Transform.Position = new Vector3(0f, 14f, -9f);
        camera.Transform.LookAt(Vector3.Zero);
        var view = camera.AddComponent<Camera>();
        view.Orthographic = true;
        view.OrthographicSize = 8f;
        view.BackgroundColor = Sky;
        var street = scene.CreateObject("Street");
        if (marked)
        {
            street.AddComponent<StaticGeometry>();
        }
        Primitives.CreatePart(scene, street, PrimitiveType.Cube, "Plate", new Vector3(0f, -0.1f, 0f), new Vector3(12f, 0.2f, 12f), new Color(0.34f, 0.35f, 0.38f));
        Color[] colours = [new(0.66f, 0.4f, 0.32f), new(0.2f, 0.5f, 0.25f), new(0.95f, 0.78f, 0.12f)];
        for (int i = 0; i < 12; i++)
        {
            var shape = i % 2 == 0 ? PrimitiveType.Cube : PrimitiveType.Cylinder;
            var part = Primitives.CreatePart(scene, street, shape, $"Part{i}", new Vector3((i % 4 * 3f) - 4.5f, 0.6f, (i / 4 * 3f) - 3f), new Vector3(1f + (i % 3 * 0.4f), 1.2f, 0.8f), colours[i % 3]);
            part.Transform.LocalRotation = Cordon.Engine.Mathematics.Rotations.Euler(0f, i * 17f, i % 3 == 0 ? 20f : 0f);
        }
    }

    [InProcessWindowFact]
    public void A_landscape_window_keeps_the_picture_portrait_between_bars_and_reports_its_pixels_as_the_screen()
    {
        var runtime = new GameRuntime();
        runtime.LoadScene(new SceneDefinition("Empty", scene => scene.CreateObject("Camera").AddComponent<Camera>()));
        Assert.True(_shared.Window is not null, _shared.Error);
        {
            using var renderer = _shared.Window.Attach(runtime);
            var window = _shared.Sized(runtime, renderer, 960, 540);
            window.Step(runtime, renderer);

            Assert.Equal((960, 540), (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
            var box = renderer.Letterbox;
            Assert.Equal(540f, box.Height);
            Assert.Equal(540f * 9f / 16f, box.Width, 3);
            Assert.Equal(MathF.Floor((960f - box.Width) / 2f), box.X);
            Assert.Equal(new Vector2(box.PixelWidth, box.PixelHeight), runtime.Input.ScreenSize);
        }
    }

    [InProcessWindowFact]
    public void The_pause_dims_the_picture_under_its_resume_and_quit_buttons_and_resuming_takes_it_away()
    {
        var runtime = new GameRuntime();
        // A cube and a UI text drawn first leave their drawing state behind, as a level does.
        runtime.LoadScene(new SceneDefinition("Sky, cube and text", scene =>
        {
            var camera = scene.CreateObject("Camera");
            camera.Transform.Position = new Vector3(0f, 0f, -5f);
            camera.AddComponent<Camera>().BackgroundColor = Sky;
            Primitives.CreateObject(scene, PrimitiveType.Cube, "Cube", material: new Material("Red") { Color = CubeRed });
            var canvas = Cordon.Engine.UI.UiObjects.CreateCanvas(scene, "Canvas");
            var text = Cordon.Engine.UI.UiObjects.Create<Cordon.Engine.UI.Text>(canvas.SceneObject, "Title", new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(800f, 160f));
            text.Value = "LEVEL 1";
            text.FontSize = 80f;
        }));
        Assert.True(_shared.Window is not null, _shared.Error);
        string pausedPath = Path.Combine(_folder, "paused.png");
        string resumedPath = Path.Combine(_folder, "resumed.png");
        {
            using var renderer = _shared.Window.Attach(runtime);
            var window = _shared.Sized(runtime, renderer, 540, 960);
            window.Step(runtime, renderer);
            try
            {
                Cordon.Engine.UI.GamePause.Of(runtime).Pause();
                window.Step(runtime, renderer);
                Assert.True(renderer.SavePicture(pausedPath));
            }
            finally
            {
                Cordon.Engine.UI.GamePause.Of(runtime).Resume();
            }
            window.Step(runtime, renderer);
            Assert.True(renderer.SavePicture(resumedPath));
        }

        var paused = Png.Read(pausedPath);
        var corner = paused.Pixel(10, 10);
        Assert.True(corner.G < Sky.Y * 255f * 0.6f, $"the paused picture should be dimmed, got {corner}");
        // The Resume button: its green in the middle of the picture's width, a little below the middle.
        var resume = paused.Pixel(270, 468);
        Assert.True(Math.Abs(resume.R - 46) < 12 && Math.Abs(resume.G - 160) < 12 && Math.Abs(resume.B - 90) < 12, $"the Resume button should show, got {resume}");
        Assert.True(IsNear(Png.Read(resumedPath).Pixel(10, 10), Sky), "after resuming the picture is not dimmed");
    }

    [InProcessWindowFact]
    public void A_ui_text_and_a_raw_image_showing_a_render_texture_are_painted_over_the_scene()
    {
        var photo = new RenderTexture(64, 64, "Photo");
        var runtime = new GameRuntime();
        runtime.LoadScene(new SceneDefinition("Ui", scene =>
        {
            var main = scene.CreateObject("Main Camera");
            main.Transform.Position = new Vector3(0f, 0f, -10f);
            var camera = main.AddComponent<Camera>();
            camera.Orthographic = true;
            camera.BackgroundColor = Sky;
            camera.CullingMask = LayerMask.Nothing;

            var cube = Primitives.CreateObject(scene, PrimitiveType.Cube, "Cube", material: new Material("Red") { Color = CubeRed });
            cube.Transform.LocalScale = new Vector3(3f, 3f, 3f);
            var photoObject = scene.CreateObject("Photo Camera");
            photoObject.Transform.Position = new Vector3(0f, 0f, -10f);
            var photoCamera = photoObject.AddComponent<Camera>();
            photoCamera.Orthographic = true;
            photoCamera.OrthographicSize = 2f;
            photoCamera.BackgroundColor = PhotoBackground;
            photoCamera.TargetTexture = photo;

            var canvas = Cordon.Engine.UI.UiObjects.CreateCanvas(scene, "Canvas");
            var text = Cordon.Engine.UI.UiObjects.Create<Cordon.Engine.UI.Text>(canvas.SceneObject, "Title", new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(800f, 160f));
            text.Value = "CORDON";
            text.FontSize = 120f;
            text.Color = Color.Black;
            // Plain shapes after a text take their white from its font's atlas: they must show in their own colour.
            var card = Cordon.Engine.UI.UiObjects.Create<Cordon.Engine.UI.Image>(canvas.SceneObject, "Card", new Vector2(0.2f, 0.35f), Vector2.Zero, new Vector2(200f, 120f));
            card.Sprite = Cordon.Engine.UI.Sprite.Rounded;
            card.Color = ShapeBlue;
            var dot = Cordon.Engine.UI.UiObjects.Create<Cordon.Engine.UI.Image>(canvas.SceneObject, "Dot", new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(160f, 160f));
            dot.Sprite = Cordon.Engine.UI.Sprite.Round;
            dot.Color = ShapeBlue;
            var panel = Cordon.Engine.UI.UiObjects.Create<Cordon.Engine.UI.Image>(canvas.SceneObject, "Panel", new Vector2(0.8f, 0.35f), Vector2.Zero, new Vector2(200f, 120f));
            panel.Color = ShapeBlue;
            // Half see-through: where two of its triangles overlapped, the card would show darker.
            var glass = Cordon.Engine.UI.UiObjects.Create<Cordon.Engine.UI.Image>(canvas.SceneObject, "Glass", new Vector2(0.8f, 0.1f), Vector2.Zero, new Vector2(200f, 120f));
            glass.Sprite = Cordon.Engine.UI.Sprite.Rounded;
            glass.Color = new Color(ShapeBlue.R, ShapeBlue.G, ShapeBlue.B, 0.5f);
            var raw = Cordon.Engine.UI.UiObjects.Create<Cordon.Engine.UI.RawImage>(canvas.SceneObject, "Photo", new Vector2(0.2f, 0.1f), Vector2.Zero, new Vector2(200f, 200f));
            raw.Texture = photo;
        }));
        string picturePath = Path.Combine(_folder, "ui.png");
        bool atlasHasWhite = false;
        _shared.DrawAndSave(runtime, 6, picturePath, renderer => atlasHasWhite = renderer.Fonts.TryGetWhiteTexel(renderer.Fonts.Get(64), out _));

        var picture = Png.Read(picturePath);
        // The title's box: 400×80 pixels around (270, 96). Its glyphs are dark on the sky.
        int dark = 0;
        int sky = 0;
        for (int y = 60; y < 132; y += 2)
        {
            for (int x = 80; x < 460; x += 2)
            {
                var pixel = picture.Pixel(x, y);
                if (pixel.R < 60 && pixel.G < 60 && pixel.B < 60)
                {
                    dark++;
                }
                else if (IsNear(pixel, Sky))
                {
                    sky++;
                }
            }
        }
        Assert.True(dark > 100, $"the title's glyphs should be dark pixels in its box, found {dark}");
        Assert.True(sky > 100, "the sky should show between the glyphs");
        Assert.True(IsNear(picture.Pixel(270, 480), Sky), "the main camera draws nothing but its background");
        // The raw image, 100×100 pixels around (108, 864), shows the photo: the red cube on the yellow background.
        var middle = picture.Pixel(108, 864);
        Assert.True(middle.R > 150 && middle.G < 60 && middle.B < 60, $"the photo's middle should show the red cube, got {middle}");
        var corner = picture.Pixel(62, 820);
        Assert.True(corner.R > 200 && corner.G > 200 && corner.B < 60, $"the photo's corner should show its yellow background, got {corner}");
        Assert.True(atlasHasWhite, "the font's atlas should have its block of white for shapes");
        foreach (var (x, y, what) in new[] { (108, 624, "rounded card"), (270, 624, "round dot"), (432, 624, "plain panel") })
        {
            var shape = picture.Pixel(x, y);
            Assert.True(Math.Abs(shape.R - 51) <= 2 && Math.Abs(shape.G - 102) <= 2 && Math.Abs(shape.B - 230) <= 2, $"the {what} should show in its own blue, got {shape}");
        }
        // The rounded card covers its box but for its four corners, of a quarter of its height: no gaps, nothing outside.
        var (covered, width, height) = Coverage(picture, 8, 560, 208, 688, p => Math.Abs(p.R - 51) <= 2 && Math.Abs(p.G - 102) <= 2 && Math.Abs(p.B - 230) <= 2);
        float radius = Math.Min(width, height) * 0.25f;
        float area = (width * height) - ((4f - MathF.PI) * radius * radius);
        Assert.True(width > 80 && height > 40, $"the rounded card should be about 100×60 pixels, found {width}×{height}");
        Assert.True(Math.Abs(covered - area) <= area * 0.02f, $"the rounded card should cover about {area:F0} pixels of its {width}×{height} box, covered {covered}");
        // The see-through card is one colour throughout: its middle, a side and inside a corner blend alike.
        var glassMiddle = picture.Pixel(432, 864);
        Assert.True(Math.Abs(glassMiddle.R - 51) <= 3 && Math.Abs(glassMiddle.G - 153) <= 3 && Math.Abs(glassMiddle.B - 153) <= 3, $"the see-through card should show half its blue over the sky, got {glassMiddle}");
        var (glassCovered, _, _) = Coverage(picture, 332, 800, 532, 928, p => Math.Abs(p.R - glassMiddle.R) <= 2 && Math.Abs(p.G - glassMiddle.G) <= 2 && Math.Abs(p.B - glassMiddle.B) <= 2);
        var (glassTinted, _, _) = Coverage(picture, 332, 800, 532, 928, p => !IsNear(p, Sky));
        Assert.True(glassCovered == glassTinted, $"the see-through card should blend once everywhere: {glassTinted - glassCovered} of its {glassTinted} pixels differ from its middle");
    }

    /// <summary>Pixels in the box from (x0, y0) to (x1, y1), excluded, that pass <paramref name="test"/>, and the size of the box around them.</summary>
    private static (int Count, int Width, int Height) Coverage(Png picture, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int count = 0;
        (int minX, int minY, int maxX, int maxY) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (test(picture.Pixel(x, y)))
                {
                    count++;
                    (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                }
            }
        }
        return count == 0 ? (0, 0, 0) : (count, maxX - minX + 1, maxY - minY + 1);
    }

    [InProcessWindowFact]
    public void A_material_with_the_bending_properties_bends_its_mesh_in_the_vertex_shader()
    {
        string straightPath = Path.Combine(_folder, "straight.png");
        string bentPath = Path.Combine(_folder, "bent.png");
        Assert.True(_shared.Window is not null, _shared.Error);
        foreach (var (bent, path) in new[] { (false, straightPath), (true, bentPath) })
        {
            var runtime = new GameRuntime();
            runtime.LoadScene(new SceneDefinition("Bend", scene =>
            {
                var main = scene.CreateObject("Main Camera");
                main.Transform.Position = new Vector3(0f, 0f, -10f);
                var camera = main.AddComponent<Camera>();
                camera.Orthographic = true;
                camera.OrthographicSize = 5f;
                camera.BackgroundColor = Sky;
                var material = new Material("Bent") { Color = CubeRed, Shader = "Unlit" };
                if (bent)
                {
                    // Every corner of the unit cube is 0.71 from the centre's vertical line: it rises by 4 × 0.5 = 2.
                    material.SetVector("_Center", Vector4.Zero);
                    material.SetVector("_Direction", new Vector4(0f, 1f, 0f, 0f));
                    material.SetFloat("_Power", 4f);
                }
                var cube = Primitives.CreateObject(scene, PrimitiveType.Cube, "Cube", material: material);
                cube.Transform.LocalScale = new Vector3(1f, 1f, 1f);
            }));
            _shared.DrawAndSave(runtime, 4, path);
        }

        // 96 pixels per unit: the straight cube covers the middle; the bent one stands two units (192 pixels) higher.
        var straight = Png.Read(straightPath);
        var bentPicture = Png.Read(bentPath);
        Assert.False(IsNear(straight.Pixel(270, 480), Sky), "the straight cube covers the middle of the picture");
        Assert.True(IsNear(bentPicture.Pixel(270, 480), Sky), $"the bent cube has left the middle, got {bentPicture.Pixel(270, 480)}");
        Assert.False(IsNear(bentPicture.Pixel(270, 288), Sky), $"the bent cube stands two units higher, got {bentPicture.Pixel(270, 288)}");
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
