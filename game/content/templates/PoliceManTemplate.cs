using System.Numerics;
using _Project.Scripts.Character;
using Cordon.Engine.Animation;
using Cordon.Engine.Physics;
using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.Content.Templates;

/// <summary>
/// The object template of the policeman. Root, standing on its origin and facing +z, on the layer "Police": a
/// capsule <see cref="CharacterMover"/> that is blocked by everything but the rope (his own rope must not stop
/// him), <see cref="PoliceManHandler"/>, <see cref="PoliceManController"/>, <see cref="AnimatorHelper"/> and an
/// animator whose controller declares the triggers "Run", "Idle" and "LookAround" and poses the model. The model,
/// a figure in uniform and cap built from primitive meshes, is a child named "Model", every part on "Police".
/// </summary>
public static partial class PoliceManTemplate
{
    public const string Name = "PoliceMan";

    /// <summary>Radius and height of the mover's capsule, world units.</summary>
    public const float BodyRadius = 0.4f;
    public const float BodyHeight = 1.9f;

    public static void Register(ObjectTemplates templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register(Name, Build);
    }

    /// <summary>Fills <paramref name="root"/> (a fresh object) with the policeman.</summary>
    public static void Build(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var layers = root.Scene.Runtime.Layers;
        root.Layer = layers.Require("Police");
        root.AddComponent(new CharacterMover
        {
            Radius = BodyRadius,
            Height = BodyHeight,
            Center = new Vector3(0f, BodyHeight * 0.5f, 0f),
            CollisionMask = LayerMask.Everything.Without(layers.Require("Rope")),
        });
        root.AddComponent<PoliceManHandler>();
        root.AddComponent<PoliceManController>();
        root.AddComponent<AnimatorHelper>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = CreateController();
        animator.PoseDriver = BuildModel(root);
        root.SetLayerRecursively(root.Layer);
    }

    /// <summary>The controller: idle by default; "Run", "Idle" and "LookAround" lead from any state to their own; a look-around returns to idle.</summary>
    public static AnimatorController CreateController()
    {
        var controller = new AnimatorController("PoliceMan");
        var idle = controller.AddState("Idle", length: 2f);
        var run = controller.AddState("Run", length: 0.55f);
        var lookAround = controller.AddState("LookAround", length: 2.4f, loop: false);
        controller.DefaultState = idle;
        foreach (var (trigger, state) in new[] { ("Idle", idle), ("Run", run), ("LookAround", lookAround) })
        {
            controller.AddTrigger(trigger);
            controller.AddTransition(null, state, trigger);
        }
        controller.AddExitTransition(lookAround, idle);
        return controller;
    }
}
