using System.Numerics;
using _Project.Scripts.Cam;
using _Project.Scripts.General;
using _Project.Scripts.Rope;
using _Project.Scripts.Ui;
using Cordon.Engine.Animation;
using Cordon.Engine.Physics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.Content.Templates;

/// <summary>
/// Object templates of the level's props: the finish zone, a rope collectable, the main orthographic camera with
/// the game's <see cref="CameraHandler"/>, the finale's photo camera with its render texture, the celebration
/// effects and the rope guide of the tutorial. Each stands on its origin; the level places it.
/// </summary>
public static class LevelPropTemplates
{
    public const string FinishZone = "FinishZone";
    public const string RopeCoil = "RopeCoil";
    public const string MainCamera = "MainCamera";
    public const string PhotoCameraName = "PhotoCamera";
    public const string Celebration = "FinalParticles";
    public const string RopeGuide = "TutorialRope";

    /// <summary>Side of the finish zone's square trigger, world units.</summary>
    public const float FinishSize = 3f;

    /// <summary>Pixels of the photo's render texture.</summary>
    public const int PhotoWidth = 640;
    public const int PhotoHeight = 480;

    private static readonly Color RopeYellow = new(0.98f, 0.84f, 0.12f);

    public static void Register(ObjectTemplates templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register(FinishZone, BuildFinish);
        templates.Register(RopeCoil, BuildCoil);
        templates.Register(MainCamera, BuildMainCamera);
        templates.Register(PhotoCameraName, BuildPhotoCamera);
        templates.Register(Celebration, BuildCelebration);
        templates.Register(RopeGuide, BuildGuide);
    }

    /// <summary>A chequered square on the ground with two flag posts; its trigger box carries <see cref="Finish"/>.</summary>
    private static void BuildFinish(SceneObject root)
    {
        var scene = root.Scene;
        root.AddComponent(new BoxCollider { Size = new Vector3(FinishSize, 2f, FinishSize), Center = new Vector3(0f, 1f, 0f), IsTrigger = true });
        root.AddComponent<Finish>();
        var dark = new Material("FinishDark") { Color = new Color(0.12f, 0.12f, 0.14f) };
        var light = new Material("FinishLight") { Color = new Color(0.96f, 0.96f, 0.96f) };
        // The squares of each colour are one flat mesh: drawn every frame (the light ones are dimmed and lit again), they
        // cost a sixth of the vertices boxes would, whose 2 cm sides showed less than a pixel.
        foreach (var (name, material, parity) in new[] { ("TilesDark", dark, 0), ("TilesLight", light, 1) })
        {
            var tiles = scene.CreateObject(name, root);
            tiles.AddComponent<MeshFilter>().Mesh = Chequer(name, parity);
            tiles.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        var pole = new Material("FinishPole") { Color = new Color(0.85f, 0.85f, 0.88f) };
        var flag = new Material("FinishFlag") { Color = new Color(0.2f, 0.74f, 0.4f) };
        foreach (float side in new[] { -1f, 1f })
        {
            var post = Primitives.CreateObject(scene, PrimitiveType.Cylinder, "Post", root, pole);
            post.Transform.LocalPosition = new Vector3(side * FinishSize * 0.5f, 1f, FinishSize * 0.5f);
            post.Transform.LocalScale = new Vector3(0.1f, 1f, 0.1f);
            var banner = Primitives.CreateObject(scene, PrimitiveType.Cube, "Flag", root, flag);
            banner.Transform.LocalPosition = new Vector3(side * (FinishSize * 0.5f - 0.35f), 1.75f, FinishSize * 0.5f);
            banner.Transform.LocalScale = new Vector3(0.6f, 0.4f, 0.03f);
        }
        // Dimmed until the rope is long enough; the policeman's capsule touches the trigger a little outside its square.
        var readiness = root.AddComponent<FinishReadiness>();
        readiness.Light = light;
        readiness.Flag = flag;
        readiness.HalfSize = (FinishSize * 0.5f) + 0.4f;
    }

    /// <summary>
    /// The squares of the finish's 6 × 6 chequer whose column and row add up to an even (<paramref name="parity"/> 0) or
    /// odd number, facing up 2 cm above the ground, in the zone's frame (centred on it, <see cref="FinishSize"/> across).
    /// </summary>
    private static Mesh Chequer(string name, int parity)
    {
        const int cells = 6;
        const float height = 0.02f;
        float cell = FinishSize / cells;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int x = 0; x < cells; x++)
        {
            for (int z = 0; z < cells; z++)
            {
                if ((x + z) % 2 != parity)
                {
                    continue;
                }
                float x0 = (x * cell) - (FinishSize * 0.5f);
                float z0 = (z * cell) - (FinishSize * 0.5f);
                int first = vertices.Count;
                vertices.AddRange([new(x0, height, z0), new(x0 + cell, height, z0), new(x0, height, z0 + cell), new(x0 + cell, height, z0 + cell)]);
                // Clockwise seen from above, as every mesh's outside.
                triangles.AddRange([first, first + 2, first + 3, first, first + 3, first + 1]);
            }
        }
        var mesh = new Mesh(name);
        mesh.Set([.. vertices], [.. triangles], [.. Enumerable.Repeat(Vector3.UnitY, vertices.Count)]);
        return mesh;
    }

    /// <summary>A spinning, bobbing coil of yellow rope with a dark hub over a pale ring on the ground; a trigger sphere carries <see cref="RopeCollectable"/> (length authored by the level, 0 here).</summary>
    private static void BuildCoil(SceneObject root)
    {
        var scene = root.Scene;
        root.AddComponent(new SphereCollider { Radius = 0.8f, Center = new Vector3(0f, 0.6f, 0f), IsTrigger = true });
        root.AddComponent<RopeCollectable>();

        var halo = Primitives.CreateObject(scene, PrimitiveType.Cylinder, "Halo", root, new Material("CoilHalo") { Color = new Color(1f, 0.95f, 0.6f) });
        halo.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        halo.Transform.LocalScale = new Vector3(1.5f, 0.01f, 1.5f);

        var coil = scene.CreateObject("Coil", root);
        coil.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var rope = new Material("Coil") { Color = RopeYellow };
        var dark = new Material("CoilShade") { Color = new Color(0.78f, 0.6f, 0.05f) };
        for (int i = 0; i < 4; i++)
        {
            var turn = Primitives.CreateObject(scene, PrimitiveType.Cylinder, "Turn", coil, i % 2 == 0 ? rope : dark);
            turn.Transform.LocalPosition = new Vector3(0f, -0.18f + (i * 0.12f), 0f);
            turn.Transform.LocalScale = new Vector3(0.9f, 0.05f, 0.9f);
        }
        var hub = Primitives.CreateObject(scene, PrimitiveType.Cylinder, "Hub", coil, new Material("CoilHub") { Color = new Color(0.25f, 0.18f, 0.1f) });
        hub.Transform.LocalScale = new Vector3(0.35f, 0.26f, 0.35f);

        var clip = new AnimationClip("CoilSpin") { Wrap = ClipWrap.Loop, Interpolation = KeyInterpolation.Linear };
        clip.AddRotation(0f, new Vector3(18f, 0f, 0f)).AddRotation(2f, new Vector3(18f, 360f, 0f));
        clip.AddPosition(0f, new Vector3(0f, 0.6f, 0f)).AddPosition(1f, new Vector3(0f, 0.8f, 0f)).AddPosition(2f, new Vector3(0f, 0.6f, 0f));
        coil.AddComponent(new ClipAnimation { Clip = clip });
    }

    /// <summary>The main camera: tag "MainCamera", orthographic, with the game's <see cref="CameraHandler"/> on the same object.</summary>
    private static void BuildMainCamera(SceneObject root)
    {
        root.Tag = "MainCamera";
        var camera = root.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 16f;
        camera.BackgroundColor = new Vector4(0.53f, 0.72f, 0.9f, 1f);
        root.AddComponent<CameraHandler>();
    }

    /// <summary>The photo camera: orthographic, disabled, drawing into its own render texture, with <see cref="PhotoCamera"/>.</summary>
    private static void BuildPhotoCamera(SceneObject root)
    {
        var camera = root.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 8f;
        camera.TargetTexture = new RenderTexture(PhotoWidth, PhotoHeight, "Photo");
        camera.BackgroundColor = new Vector4(0.53f, 0.72f, 0.9f, 1f);
        camera.Enabled = false;
        root.AddComponent<PhotoCamera>();
    }

    /// <summary>Two confetti cannons on <see cref="FinalParticles"/>, played on a win.</summary>
    private static void BuildCelebration(SceneObject root)
    {
        root.AddComponent<FinalParticles>();
        Color[] colors = [new(0.96f, 0.26f, 0.3f), new(0.2f, 0.74f, 0.4f), new(0.18f, 0.5f, 0.95f), new(1f, 0.82f, 0.18f), Color.White];
        foreach (float side in new[] { -1f, 1f })
        {
            var cannon = root.Scene.CreateObject("Confetti", root);
            cannon.Transform.LocalPosition = new Vector3(side * 2f, 0.2f, 0f);
            cannon.Transform.LocalRotation = Cordon.Engine.Mathematics.Rotations.Euler(0f, 0f, side * -20f);
            var effect = cannon.AddComponent(new ParticleEffect
            {
                Colors = colors,
                MinSize = 0.15f,
                MaxSize = 0.3f,
                MinSpeed = 8f,
                MaxSpeed = 13f,
                MinLifetime = 1.8f,
                MaxLifetime = 2.6f,
                SpreadAngle = 25f,
                Gravity = 6f,
                Duration = 1.2f,
            });
            effect.Bursts.Add(new ParticleBurst(0f, 90));
            effect.Bursts.Add(new ParticleBurst(0.5f, 60));
        }
    }

    /// <summary>
    /// The rope guide: <see cref="TutorialRope"/> on the root and, below it, the inactive child "Guide", a flat strip of
    /// fading white along local +z (1 unit long: the level scales it) whose material alpha pulses.
    /// </summary>
    private static void BuildGuide(SceneObject root)
    {
        var guide = root.AddComponent<TutorialRope>();
        var material = new Material("Guide") { Color = new Color(1f, 1f, 1f, 0f) };
        material.ApplyBlendMode(MaterialBlendMode.Fade);
        var strip = Primitives.CreateObject(root.Scene, PrimitiveType.Cube, "Guide", root, material);
        strip.Transform.LocalPosition = new Vector3(0f, 0.03f, 0.5f);
        strip.Transform.LocalScale = new Vector3(0.5f, 0.02f, 1f);
        guide.Renderer = strip.GetComponent<MeshRenderer>();
        guide.Child = strip;
        strip.SetActive(false);
    }
}
