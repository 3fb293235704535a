using System.Numerics;
using _Project.Scripts.Character;
using _Project.Scripts.Character.CameraMan;
using _Project.Scripts.Character.CameraMan.States;
using _Project.Scripts.General;
using Cordon.Engine.Animation;
using Cordon.Engine.Physics;
using Cordon.Engine.Rendering;
using Cordon.Engine.Rope;
using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.Content.Templates;

/// <summary>
/// The object template of a camera man (a reporter). Root, standing on its origin and facing +z: tag "Camera",
/// layer "Camera", with <see cref="CameraMan"/>, <see cref="StateMachine"/> (the five states "Run",
/// "WaitObstacle", "FinalRun", "FinalRope", "FinalCrime"), <see cref="AnimatorHelper"/>, an animator whose
/// controller declares the triggers "Run", "Idle", "LookAround" and "CameraLooking", the five state components, and
/// one trigger capsule through which the policeman touches him and which the rope collides with (registered with
/// the rope's collider registry). Children: the model, "RayOrigin" at chest height, and "Camera" carrying
/// <see cref="CameraHelper"/> with the flash effect below it.
/// </summary>
public static partial class CameraManTemplate
{
    public const string Name = "CameraMan";

    /// <summary>Height of the probe origin above the feet, world units.</summary>
    public const float ChestHeight = 1.3f;

    /// <summary>Radius and height of the body capsule, world units.</summary>
    public const float BodyRadius = 0.45f;
    public const float BodyHeight = 1.9f;

    /// <summary>Registers the template under <see cref="Name"/>.</summary>
    public static void Register(ObjectTemplates templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register(Name, Build);
    }

    /// <summary>Fills <paramref name="root"/> (a fresh object) with a camera man.</summary>
    public static void Build(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var layers = root.Scene.Runtime.Layers;
        root.Tag = "Camera";
        root.Layer = layers.Require("Camera");

        root.AddComponent<CameraMan>();
        var machine = root.AddComponent<StateMachine>();
        root.AddComponent<AnimatorHelper>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = CreateController();

        machine.states.Add(new StateData(CameraMan.RunName, root.AddComponent<RunState>()));
        machine.states.Add(new StateData(CameraMan.WaitObstacleName, root.AddComponent<WaitObstacleState>()));
        machine.states.Add(new StateData(CameraMan.FinalRunName, root.AddComponent<FinalRun>()));
        machine.states.Add(new StateData(CameraMan.FinalRopeName, root.AddComponent<FinalRope>()));
        machine.states.Add(new StateData(CameraMan.FinalCrimeName, root.AddComponent<FinalCrime>()));

        var body = root.AddComponent(new CapsuleCollider
        {
            Radius = BodyRadius,
            Height = BodyHeight,
            Center = new Vector3(0f, BodyHeight * 0.5f, 0f),
            IsTrigger = true,
        });
        root.AddComponent(new RopeCollider { Collider = body });

        var scene = root.Scene;
        var rayOrigin = scene.CreateObject("RayOrigin", root);
        rayOrigin.Layer = root.Layer;
        rayOrigin.Transform.LocalPosition = new Vector3(0f, ChestHeight, 0f);
        rayOrigin.AddComponent<RayOrigin>();

        var camera = scene.CreateObject("Camera", root);
        camera.Layer = root.Layer;
        camera.Transform.LocalPosition = new Vector3(0.25f, 1.45f, 0.35f);
        camera.AddComponent<CameraHelper>();
        var flash = scene.CreateObject("Flash", camera);
        flash.Layer = root.Layer;
        flash.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        flash.AddComponent(CreateFlash());

        BuildModel(root, camera);
    }

    /// <summary>The controller: idle by default; each of the four triggers leads from any state to its own state.</summary>
    public static AnimatorController CreateController()
    {
        var controller = new AnimatorController("CameraMan");
        var idle = controller.AddState("Idle", length: 1.6f);
        var run = controller.AddState("Run", length: 0.6f);
        var lookAround = controller.AddState("LookAround", length: 2f, loop: false);
        var cameraLooking = controller.AddState("CameraLooking", length: 1.2f);
        controller.DefaultState = idle;
        foreach (var (trigger, state) in new[] { ("Idle", idle), ("Run", run), ("LookAround", lookAround), ("CameraLooking", cameraLooking) })
        {
            controller.AddTrigger(trigger);
            controller.AddTransition(null, state, trigger);
        }
        controller.AddExitTransition(lookAround, idle);
        return controller;
    }

    private static ParticleEffect CreateFlash()
    {
        var effect = new ParticleEffect
        {
            Colors = [new Color(1f, 1f, 0.95f, 1f), new Color(0.85f, 0.92f, 1f, 1f)],
            MinSize = 0.15f,
            MaxSize = 0.35f,
            MinSpeed = 0.5f,
            MaxSpeed = 1.5f,
            MinLifetime = 0.1f,
            MaxLifetime = 0.25f,
            SpreadAngle = 80f,
            Gravity = 0f,
            Duration = 0.2f,
        };
        effect.Bursts.Add(new ParticleBurst(0f, 24));
        return effect;
    }

    static partial void BuildModel(SceneObject root, SceneObject camera);
}
