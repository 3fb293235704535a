using System.Numerics;
using _Project.Scripts.Configs.SObjects;
using _Project.Scripts.General;
using _Project.Scripts.Rope;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;
using Template.Scripts.Levels;
using CameraManComponent = _Project.Scripts.Character.CameraMan.CameraMan;

namespace _Project.Scripts.Content.Templates;

// The type, not the namespace of the same name.
using Configs = _Project.Scripts.System.Configs;
using LevelHelper = _Project.Scripts.System.LevelHelper;

/// <summary>
/// A fixture level with the whole game in it: the policeman south of a crime place, his rope tied to a post in the
/// west, the finish in the east, a rope coil, two camera men coming from the south, the main and photo cameras,
/// the in-game UI with the newspaper, the tutorial hint with its rope guide, and the celebration. Walk east so the
/// rope lies across the reporters' way, wait until both are held, then step into the finish to win; stand still
/// and they photograph the crime place; walk into one and he photographs you; run off north and the rope tears. Built on
/// <see cref="GameContent.Level"/> (the "System" object, screens and HUD), so the game's templates must be
/// registered (<see cref="GameContent"/>).
/// </summary>
public static class PoliceLevel
{
    public const string Name = "Police fixture";

    /// <summary>Where things stand, world units: the reporters come from the south, the crime place lies north.</summary>
    public static readonly Vector3 PoliceManStart = new(-4f, 0f, 0f);
    public static readonly Vector3 RopeRootPosition = new(-10f, 0.6f, 0f);
    public static readonly Vector3 FinishPosition = new(11f, 0f, 0f);
    public static readonly Vector3 CoilPosition = new(-7f, 0f, 5f);
    public static readonly Vector3 CrimePlacePosition = new(0f, 0f, 10f);
    public static readonly Vector3[] CameraSpots = [new(-2f, 0f, 8f), new(2f, 0f, 8f), new(0f, 0f, 12.5f)];
    public static readonly Vector3[] CameraMenStarts = [new(-4f, 0f, -10f), new(4f, 0f, -10f)];

    /// <summary>Seconds from the level start to each camera man's run, and their running speed, world units per second.</summary>
    public static readonly float[] StartRunDelays = [2f, 3f];
    public const float CameraManSpeed = 1.2f;

    /// <summary>Rope allowance at the start and the coil's length, world units.</summary>
    public const float StartRopeLen = 26f;
    public const float CoilLength = 12f;

    /// <summary>The level's scene definition.</summary>
    public static SceneDefinition Definition { get; } = GameContent.Level(Name, Build);

    /// <summary>
    /// The fixture's tuning: <paramref name="shared"/> with a walking speed for this small level and the strain colours
    /// (yellow to red) authored.
    /// </summary>
    public static GeneralConfigs Tuning(GeneralConfigs shared)
    {
        ArgumentNullException.ThrowIfNull(shared);
        return new GeneralConfigs
        {
            MoveSpeed = 7f,
            RotationSpeed = shared.RotationSpeed,
            ElongationSpeed = shared.ElongationSpeed,
            ElongationSrain = shared.ElongationSrain,
            ShorteningSpeed = 8f,
            ShorteningSrain = shared.ShorteningSrain,
            MinTearStrain = shared.MinTearStrain,
            MaxTearStrain = shared.MaxTearStrain,
            MinStrainColor = new Color(0.98f, 0.84f, 0.12f),
            MaxStrainColor = new Color(0.92f, 0.12f, 0.1f),
            FinalCameraTime = shared.FinalCameraTime,
            FinalCameraSize = 10f,
            GazetaShowTime = shared.GazetaShowTime,
        };
    }

    private static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var templates = runtime.Templates;
        if (scene.FindFirst<Configs>() is { } configs)
        {
            configs.GeneralConfigs = Tuning(configs.GeneralConfigs);
            configs.StartRopeLen = StartRopeLen;
        }
        // The level's arbiter is a service of the system object; the shared "System" template may not carry it yet.
        if (scene.FindFirst<LevelHelper>() is null && scene.FindFirst<MonoDI>() is { } container)
        {
            SystemTemplate.AddService<LevelHelper>(container.SceneObject);
        }

        var ground = Primitives.CreateObject(scene, PrimitiveType.Plane, "Ground", material: new Material("Ground") { Color = new Color(0.45f, 0.62f, 0.4f) });
        ground.Transform.LocalScale = new Vector3(6f, 1f, 6f);

        var mainCamera = templates.Instantiate(scene, LevelPropTemplates.MainCamera);
        mainCamera.Transform.Position = new Vector3(1.5f, 34f, -26f);
        mainCamera.Transform.LookAt(new Vector3(1.5f, 0f, 1f));
        mainCamera.GetComponent<Camera>()!.OrthographicSize = 20f;

        var photo = templates.Instantiate(scene, LevelPropTemplates.PhotoCameraName);
        photo.Transform.Position = CrimePlacePosition + new Vector3(0f, 18f, -14f);
        photo.Transform.LookAt(CrimePlacePosition);

        BuildCrimePlace(scene);

        var policeMan = templates.Instantiate(scene, PoliceManTemplate.Name);
        policeMan.Transform.Position = PoliceManStart;
        policeMan.Transform.LookAt(PoliceManStart + Vector3.UnitX);
        policeMan.AddComponent<BlobShadow>().Radius = 0.5f;

        var post = Primitives.CreateObject(scene, PrimitiveType.Cylinder, "RopePost", material: new Material("Post") { Color = new Color(0.55f, 0.36f, 0.2f) });
        post.Transform.Position = RopeRootPosition with { Y = 0.4f };
        post.Transform.LocalScale = new Vector3(0.3f, 0.4f, 0.3f);
        var rope = templates.Instantiate(scene, RopeTemplate.Name);
        RopeTemplate.Place(rope, RopeRootPosition, policeMan);

        var finish = templates.Instantiate(scene, LevelPropTemplates.FinishZone);
        finish.Transform.Position = FinishPosition;

        var coil = templates.Instantiate(scene, LevelPropTemplates.RopeCoil);
        coil.Transform.Position = CoilPosition;
        coil.GetComponent<RopeCollectable>()!.WithLength(CoilLength);

        for (int i = 0; i < CameraMenStarts.Length; i++)
        {
            var man = templates.Instantiate(scene, CameraManTemplate.Name);
            man.Name = $"CameraMan{i}";
            man.Transform.Position = CameraMenStarts[i];
            man.Transform.LookAt(CrimePlacePosition);
            var cameraMan = man.GetComponent<CameraManComponent>()!;
            cameraMan.StartRunDelay = StartRunDelays[i];
            cameraMan.InitialCameraManSpeed = CameraManSpeed;
            man.AddComponent<BlobShadow>().Radius = 0.55f;
        }

        var guide = templates.Instantiate(scene, LevelPropTemplates.RopeGuide);
        guide.Transform.Position = PoliceManStart;
        guide.Transform.LookAt(new Vector3(FinishPosition.X, 0f, PoliceManStart.Z));
        if (guide.Transform.Find("Guide") is { } strip)
        {
            strip.LocalScale = new Vector3(0.5f, 0.02f, 12f);
            strip.LocalPosition = new Vector3(0f, 0.03f, 6f);
        }

        templates.Instantiate(scene, LevelPropTemplates.Celebration).Transform.Position = FinishPosition;
        templates.Instantiate(scene, GameUiTemplate.Name);
        templates.Instantiate(scene, GameUiTemplate.TutorialName);
    }

    private static void BuildCrimePlace(Scene scene)
    {
        var place = scene.CreateObject("CrimePlace");
        place.Transform.Position = CrimePlacePosition;
        var crimePlace = place.AddComponent<CrimePlace>();
        var contour = Primitives.CreateObject(scene, PrimitiveType.Cylinder, "CrimeContour", place, new Material("Contour") { Color = new Color(0.8f, 0.12f, 0.1f) });
        contour.Transform.Position = CrimePlacePosition + new Vector3(0f, 0.02f, 0f);
        contour.Transform.LocalScale = new Vector3(3f, 0.02f, 2.4f);
        crimePlace.CrimeContour = contour.Transform;
        var body = Primitives.CreateObject(scene, PrimitiveType.Capsule, "Victim", place, new Material("Victim") { Color = new Color(0.3f, 0.3f, 0.34f) });
        body.Transform.Position = CrimePlacePosition + new Vector3(0f, 0.2f, 0f);
        body.Transform.LocalRotation = Cordon.Engine.Mathematics.Rotations.Euler(90f, 30f, 0f);
        body.Transform.LocalScale = new Vector3(0.5f, 0.8f, 0.4f);
        foreach (var spot in CameraSpots)
        {
            var marker = Primitives.CreateObject(scene, PrimitiveType.Cylinder, "CameraSpot", place, new Material("Spot") { Color = new Color(0.95f, 0.95f, 0.95f) });
            marker.Transform.Position = spot + new Vector3(0f, 0.01f, 0f);
            marker.Transform.LocalScale = new Vector3(0.6f, 0.01f, 0.6f);
            crimePlace.Positions.Add(marker.Transform);
        }
        var system = scene.CreateObject("CrimePlaceSystem").AddComponent<CrimePlaceSystem>();
        system.CrimePlaces.Add(crimePlace);
        system.Validate(Name);
    }
}
