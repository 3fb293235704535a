using System.Numerics;
using _Project.Scripts.Character.CameraMan;
using _Project.Scripts.Content.Templates;
using _Project.Scripts.General;
using _Project.Scripts.Rope;
using _Project.Scripts.System;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using Cordon.Engine.Rope;
using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;
using Template.Scripts.Levels;
using Template.Scripts.Ui;

namespace _Project.Scripts.Levels;

// The type, not the namespace of the same name.
using Configs = _Project.Scripts.System.Configs;

/// <summary>
/// Builds a level scene from a <see cref="LevelFile"/> and the game's object templates (all registered by
/// <see cref="GameContent"/>): the "System" object with <see cref="Configs"/> (the level's
/// <c>StartRopeLen</c>) and <see cref="LevelHelper"/>, the level's screens and HUD, the street (ground, walls,
/// posts, props), the police car at the rope's root, the rope from its root to the policeman, the crime places with
/// their spots, the camera men, the collectables, the finish with its celebration, the main and photo cameras, the
/// in-game UI and, in a tutorial level, the hint and the rope guide.
/// </summary>
public static class LevelComposer
{
    /// <summary>Height of the rope's fixed end above the ground, world units.</summary>
    public const float RopeRootHeight = 0.6f;

    /// <summary>Pitch of the main camera looking down at the level, degrees.</summary>
    public const float ViewPitch = 58f;

    /// <summary>Share of the screen's height at the top that the HUD (level, money, progress) covers.</summary>
    public const float HudShare = 0.15f;

    /// <summary>Width over height of the portrait screen the view is fitted to.</summary>
    public const float ReferenceAspect = 9f / 16f;

    /// <summary>The scene of <paramref name="level"/>; <paramref name="file"/> names it in errors.</summary>
    public static SceneDefinition Scene(LevelFile level, string file)
    {
        ArgumentNullException.ThrowIfNull(level);
        return GameContent.Level(level.Name, scene => Compose(scene, level, file));
    }

    /// <summary>Builds <paramref name="level"/>'s gameplay into <paramref name="scene"/>, which already holds the "System" object and the screens.</summary>
    public static void Compose(Scene scene, LevelFile level, string file)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(level);
        var templates = scene.Runtime.Templates;

        var container = scene.FindFirst<MonoDI>() ?? throw new InvalidOperationException($"{file}: the level has no \"System\" object");
        if (container.SceneObject.GetComponentInChildren<LevelHelper>(includeInactive: true) is null)
        {
            SystemTemplate.AddService<LevelHelper>(container.SceneObject);
        }
        if (container.SceneObject.GetComponentInChildren<Configs>(includeInactive: true) is { } configs)
        {
            configs.StartRopeLen = level.Rope.StartRopeLen;
        }

        // The street and its furniture never move, hide or change colour once built: the renderer may merge their
        // meshes (the policeman, the reporters, the rope, the collectables, the finish and the tape do change).
        MarkStatic(StreetTemplates.BuildGround(scene, level.Ground));
        StreetTemplates.BuildBorder(scene, level.Ground);
        for (int i = 0; i < level.Walls.Count; i++)
        {
            var wall = level.Walls[i];
            MarkStatic(StreetTemplates.BuildWall(scene, $"Wall{i}", wall.Center, wall.Size, wall.Height));
        }
        for (int i = 0; i < level.Posts.Count; i++)
        {
            MarkStatic(StreetTemplates.BuildPost(scene, $"Post{i}", level.Posts[i].Position, level.Posts[i].Radius));
        }
        foreach (var prop in level.Props)
        {
            var placed = templates.Instantiate(scene, StreetTemplates.PropName(prop.Kind));
            placed.Transform.Position = Ground(prop.Position);
            placed.Transform.Rotation = Rotations.Yaw(prop.Yaw);
            MarkStatic(placed);
        }

        var crimePlaces = BuildCrimePlaces(scene, level, file);

        var policeMan = templates.Instantiate(scene, PoliceManTemplate.Name);
        policeMan.Transform.Position = Ground(level.PoliceStart);
        policeMan.Transform.Rotation = Rotations.LookRotation(FlatDirection(level.PoliceStart, level.CrimePlaces[0].Position));
        policeMan.AddComponent<BlobShadow>().Radius = 0.5f * PoliceManTemplate.ModelScale;

        var rootPosition = Ground(level.RopeRoot) with { Y = RopeRootHeight };
        var car = templates.Instantiate(scene, StreetTemplates.PoliceCar);
        car.Transform.Position = Ground(level.RopeRoot) + new Vector3(0f, 0f, -2.3f);
        car.Transform.Rotation = Rotations.Yaw(90f);
        MarkStatic(car);
        var rope = templates.Instantiate(scene, RopeTemplate.Name);
        var actor = rope.GetComponent<RopeActor>()!;
        actor.PoolSize = level.Rope.PoolSize;
        actor.InitialLength = level.Rope.RestLength;
        RopeTemplate.Place(rope, rootPosition, policeMan);

        for (int i = 0; i < level.CameraMen.Count; i++)
        {
            var authored = level.CameraMen[i];
            var man = templates.Instantiate(scene, CameraManTemplate.Name);
            man.Name = $"CameraMan{i}";
            CameraManTemplate.Dress(man, i);
            man.Transform.Position = Ground(authored.Position);
            man.Transform.Rotation = Rotations.LookRotation(FlatDirection(authored.Position, Nearest(crimePlaces, authored.Position)));
            var cameraMan = man.GetComponent<CameraMan>()!;
            cameraMan.StartRunDelay = authored.StartRunDelay;
            cameraMan.InitialCameraManSpeed = authored.Speed;
            cameraMan.FinalCameraManSpeed = authored.FinalSpeed;
            man.AddComponent<BlobShadow>().Radius = 0.55f * CameraManTemplate.ModelScale;
        }

        for (int i = 0; i < level.Collectables.Count; i++)
        {
            var coil = templates.Instantiate(scene, LevelPropTemplates.RopeCoil);
            coil.Name = $"RopeCoil{i}";
            coil.Transform.Position = Ground(level.Collectables[i].Position);
            coil.GetComponent<RopeCollectable>()!.WithLength(level.Collectables[i].Length);
        }

        var finish = templates.Instantiate(scene, LevelPropTemplates.FinishZone);
        finish.Transform.Position = Ground(level.Finish.Position);
        finish.Transform.LocalScale = new Vector3(level.Finish.Size.X / LevelPropTemplates.FinishSize, 1f, level.Finish.Size.Y / LevelPropTemplates.FinishSize);
        templates.Instantiate(scene, LevelPropTemplates.Celebration).Transform.Position = Ground(level.Finish.Position);

        PlaceCameras(scene, level);

        if (scene.FindFirst<StartMenu>() is { GoalText: { } goal })
        {
            goal.Value = level.Hint is null ? level.Goal : level.Goal + "\n" + level.Hint;
        }
        var gameUi = templates.Instantiate(scene, GameUiTemplate.Name);
        if (gameUi.GetComponent<SolutionDemo>() is { } demo && SolutionFile(file) is { } solution)
        {
            demo.SolutionPath = solution;
        }
        if (level.Tutorial)
        {
            templates.Instantiate(scene, GameUiTemplate.TutorialName);
            BuildGuide(scene, level);
        }
    }

    private static List<Vector2> BuildCrimePlaces(Scene scene, LevelFile level, string file)
    {
        var system = scene.CreateObject("CrimePlaceSystem").AddComponent<CrimePlaceSystem>();
        var centres = new List<Vector2>();
        var spotMaterial = new Material("CameraSpot") { Color = new Color(0.95f, 0.95f, 0.95f) };
        foreach (var authored in level.CrimePlaces)
        {
            var place = scene.CreateObject(authored.Name);
            place.Transform.Position = Ground(authored.Position);
            var crimePlace = place.AddComponent<CrimePlace>();
            crimePlace.CrimeContour = StreetTemplates.BuildCrimeOutline(place, authored.Contour).Transform;
            foreach (var spot in authored.Spots)
            {
                var marker = Primitives.CreateObject(scene, PrimitiveType.Cylinder, "CameraSpot", place, spotMaterial);
                marker.Transform.Position = Ground(spot) + new Vector3(0f, 0.012f, 0f);
                marker.Transform.LocalScale = new Vector3(0.7f, 0.01f, 0.7f);
                MarkStatic(marker);
                crimePlace.Positions.Add(marker.Transform);
            }
            system.CrimePlaces.Add(crimePlace);
            centres.Add(authored.Position);
        }
        system.Validate(file);
        return centres;
    }

    private static void PlaceCameras(Scene scene, LevelFile level)
    {
        var templates = scene.Runtime.Templates;
        var main = templates.Instantiate(scene, LevelPropTemplates.MainCamera);
        float pitch = ViewPitch * MathF.PI / 180f;
        var target = Vector3.Zero;
        var back = new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch));
        var screenUp = new Vector3(0f, MathF.Cos(pitch), MathF.Sin(pitch));
        float size = level.ViewSize > 0f ? level.ViewSize : FittedViewSize(level.Ground);
        // The view moves up just enough that the ground's far edge clears the HUD, so that nothing stands under it.
        float groundTop = ((level.Ground.Y * MathF.Sin(pitch)) + 2f) / 2f;
        float lift = MathF.Max(0f, (2f * size * HudShare) - (size - groundTop));
        var centre = target + (screenUp * lift);
        main.Transform.Position = centre + (back * 60f);
        main.Transform.LookAt(centre);
        var camera = main.GetComponent<Camera>()!;
        camera.FarClip = 200f;
        camera.OrthographicSize = size;

        var photoPlace = level.CrimePlaces.First(c => c.Name == level.PhotoCamera.Target);
        var photo = templates.Instantiate(scene, LevelPropTemplates.PhotoCameraName);
        var photoTarget = Ground(photoPlace.Position);
        photo.Transform.Position = photoTarget + new Vector3(0f, level.PhotoCamera.Height, -level.PhotoCamera.Height * 0.6f);
        photo.Transform.LookAt(photoTarget);
        photo.GetComponent<Camera>()!.OrthographicSize = level.PhotoCamera.Size;
    }

    /// <summary>
    /// The orthographic half-height that shows the whole ground on a portrait screen from the view's pitch, in the part
    /// of the screen below the HUD (<see cref="HudShare"/>).
    /// </summary>
    public static float FittedViewSize(Vector2 ground)
    {
        float pitch = ViewPitch * MathF.PI / 180f;
        float tall = ((ground.Y * MathF.Sin(pitch)) + 2f) / (2f * (1f - HudShare));
        float wide = (ground.X + 1f) / (2f * ReferenceAspect);
        return MathF.Max(tall, wide);
    }

    // The guide shows where the rope must lie: from the policeman to the finish, across the reporters' way. (Pointing
    // at the first reporter, as it once did, led a new player straight into him.)
    private static void BuildGuide(Scene scene, LevelFile level)
    {
        var guide = scene.Runtime.Templates.Instantiate(scene, LevelPropTemplates.RopeGuide);
        var from = level.PoliceStart;
        var towards = level.Finish.Position;
        float length = MathF.Max(StableMath.Distance(from, towards) * 0.8f, 2f);
        guide.Transform.Position = Ground(from);
        guide.Transform.Rotation = Rotations.LookRotation(FlatDirection(from, towards));
        if (guide.Transform.Find("Guide") is { } strip)
        {
            strip.LocalScale = new Vector3(0.5f, 0.02f, length);
            strip.LocalPosition = new Vector3(0f, 0.03f, length / 2f);
        }
    }

    // The shipped solution of the level file named by the build list's entry, when there is one.
    private static string? SolutionFile(string file)
    {
        string path = Path.Combine(GameContent.DefaultContentFolder, "levels", "solutions", Path.GetFileName(file));
        return File.Exists(path) ? path : null;
    }

    private static Vector2 Nearest(List<Vector2> centres, Vector2 from)
    {
        var best = centres[0];
        foreach (var centre in centres)
        {
            if (StableMath.DistanceSquared(centre, from) < StableMath.DistanceSquared(best, from))
            {
                best = centre;
            }
        }
        return best;
    }

    private static Vector3 Ground(Vector2 p) => new(p.X, 0f, p.Y);

    private static void MarkStatic(SceneObject built) => built.AddComponent<StaticGeometry>();

    private static Vector3 FlatDirection(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return StableMath.LengthSquared(d) < 1e-6f ? Vector3.UnitZ : StableMath.Normalize(new Vector3(d.X, 0f, d.Y));
    }
}
