/*
 * Assembles a complete playable scene in code and exposes it as a scene definition whose build
 * callback is Build. Build makes sure the camera man template is registered, then creates the
 * service objects, the camera, the ground, the crime place and the rope, and finally the camera
 * men. The helpers share nothing but the scene they are given. The layout runs along z: the men
 * start at negative z, the rope lies at z = 0 and the crime place is centred at z = 9, so moving
 * one of them means checking the others.
 */
using System.Numerics;
using _Project.Scripts.General;
using _Project.Scripts.Rope;
using _Project.Scripts.System;
using Cordon.Engine.Rendering;
using Cordon.Engine.Rope;
using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;
using Template.Scripts.RuntimeUtils;

namespace _Project.Scripts.Content.Templates;

// The type, not the namespace of the same name.
using Configs = _Project.Scripts.System.Configs;

/// <summary>
/// A level-like scene for looking at the reporters on their own: three camera men run from the south towards a
/// crime place in the north, meet a rope lying across their way between two posts and stop behind it; once all
/// three are held, <see cref="ShowcaseDirector"/> reports the finish, the level is won and they take their flash
/// photos. There is no policeman and no rope handler: the rope keeps its length.
/// </summary>
public static class ReportersShowcase
{
    public const string Name = "Reporters";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        // Templates belong to the runtime rather than to this scene, so the name may already be
        // taken when Build runs; the Instantiate calls below need it present either way.
        if (!runtime.Templates.Contains(CameraManTemplate.Name))
        {
            CameraManTemplate.Register(runtime.Templates);
        }

        // ShowcaseDirector has its LevelHelper injected; while that field is null it returns early
        // every frame and the finish is not reported.
        var system = scene.CreateObject("System");
        system.AddComponent<MonoDI>();
        system.AddComponent<WaitSystem>();
        system.AddComponent<Configs>();
        system.AddComponent<LevelHelper>();
        scene.CreateObject("Director").AddComponent<ShowcaseDirector>();

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0f, 26f, -24f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 13f;
        camera.BackgroundColor = new Vector4(0.53f, 0.72f, 0.9f, 1f);

        var ground = Primitives.CreateObject(scene, PrimitiveType.Plane, "Ground", material: new Material("Ground") { Color = new Color(0.5f, 0.5f, 0.52f) });
        // A plane is 10 units wide at scale 1, so this ground measures 40 by 40 and reaches 20
        // units each way from the origin.
        ground.Transform.LocalScale = new Vector3(4f, 1f, 4f);

        BuildCrimePlace(scene);
        BuildRope(scene);

        float[] xs = [-5f, 0f, 5f];
        for (int i = 0; i < xs.Length; i++)
        {
            var man = runtime.Templates.Instantiate(scene, CameraManTemplate.Name);
            man.Name = $"CameraMan{i}";
            // The middle man starts 1.5 units behind the other two; with the delays below (0.5,
            // 0.9 and 1.3 seconds) the three do not run in step. Each x must stay between the
            // posts at -8 and 8 for the rope to lie across his way.
            man.Transform.Position = new Vector3(xs[i], 0f, i == 1 ? -10f : -8.5f);
            var cameraMan = man.GetComponent<Character.CameraMan.CameraMan>()!;
            cameraMan.StartRunDelay = 0.5f + (0.4f * i);
            cameraMan.InitialCameraManSpeed = 2f;
            man.AddComponent<BlobShadow>().Radius = 0.55f;
        }
    }

    private static void BuildCrimePlace(Scene scene)
    {
        var place = scene.CreateObject("CrimePlace");
        place.Transform.Position = new Vector3(0f, 0f, 9f);
        var crimePlace = place.AddComponent<CrimePlace>();
        var contour = Primitives.CreateObject(scene, PrimitiveType.Cylinder, "CrimeContour", place, new Material("Contour") { Color = new Color(0.8f, 0.12f, 0.1f) });
        // World coordinates, although the contour is a child of the place, so z repeats the
        // place's 9. A cylinder is 2 units high at scale 1: scale 0.02 makes it 0.04 thick, and
        // the centre at 0.02 rests it on the ground.
        contour.Transform.Position = new Vector3(0f, 0.02f, 9f);
        contour.Transform.LocalScale = new Vector3(3f, 0.02f, 2f);
        crimePlace.CrimeContour = contour.Transform;
        foreach (var spot in new[] { new Vector3(-3.5f, 0f, 6.5f), new Vector3(0f, 0f, 6f), new Vector3(3.5f, 0f, 6.5f) })
        {
            var marker = Primitives.CreateObject(scene, PrimitiveType.Cylinder, "CameraSpot", place, new Material("Spot") { Color = new Color(0.95f, 0.95f, 0.95f) });
            marker.Transform.Position = spot + new Vector3(0f, 0.01f, 0f);
            marker.Transform.LocalScale = new Vector3(0.6f, 0.01f, 0.6f);
            crimePlace.Positions.Add(marker.Transform);
        }
        var system = scene.CreateObject("CrimePlaceSystem").AddComponent<CrimePlaceSystem>();
        system.CrimePlaces.Add(crimePlace);
        // Comes last, after the contour, the spots and the list of places have been filled in.
        system.Validate(Name);
    }

    private static void BuildRope(Scene scene)
    {
        var solverObject = scene.CreateObject("RopeSolver");
        solverObject.AddComponent<RopeSolver>();
        solverObject.AddComponent<RopeCollisionDetection>();
        var postMaterial = new Material("Post") { Color = new Color(0.95f, 0.78f, 0.1f) };
        var left = Primitives.CreateObject(scene, PrimitiveType.Cylinder, "PostLeft", material: postMaterial);
        left.Transform.Position = new Vector3(-8f, 0.5f, 0f);
        left.Transform.LocalScale = new Vector3(0.3f, 0.5f, 0.3f);
        var right = Primitives.CreateObject(scene, PrimitiveType.Cylinder, "PostRight", material: postMaterial);
        right.Transform.Position = new Vector3(8f, 0.5f, 0f);
        right.Transform.LocalScale = new Vector3(0.3f, 0.5f, 0.3f);
        var leftEnd = scene.CreateObject("RopeStart", left).Transform;
        // Set in world space after parenting, so the post's 0.3 and 0.5 scale does not shift it;
        // 0.9 is just below the post's top at 1.0.
        leftEnd.Position = new Vector3(-8f, 0.9f, 0f);
        var rightEnd = scene.CreateObject("RopeEnd", right).Transform;
        rightEnd.Position = new Vector3(8f, 0.9f, 0f);

        var rope = scene.CreateObject("Rope", solverObject);
        rope.Layer = scene.Runtime.Layers.Require("Rope");
        // The ends are 16 units apart, so a length of 16.6 leaves 0.6 of slack. The pool must
        // cover that length: 220 particles at 0.1 spacing reach 21.9 units.
        rope.AddComponent(new RopeActor
        {
            PoolSize = 220,
            Spacing = 0.1f,
            InitialLength = 16.6f,
            StartAttachment = leftEnd,
            EndAttachment = rightEnd,
        });
        rope.AddComponent(new RopeRenderer { TubeRadius = 0.08f });
        rope.AddComponent<MeshRenderer>().SharedMaterial = new Material("Rope") { Color = new Color(0.98f, 0.85f, 0.1f) };
    }
}
