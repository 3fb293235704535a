using System.Numerics;
using Cordon.Engine.Animation;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.Content.Templates;

// The policeman's model: navy uniform under a fluorescent vest, a white-topped cap with a black peak, built from
// primitive meshes. Seen from the steep game camera a figure is mostly its top, so the white cap crown and the
// vest's shoulders are what tell him from the bare-headed reporters in their coloured jackets. Legs, arms and head
// hang from pivots that the pose driver swings. The model is drawn larger than the mover's capsule
// (<see cref="ModelScale"/>) so that he reads at the default window size; the physics keeps its size.
public static partial class PoliceManTemplate
{
    /// <summary>How much larger the model is drawn than the figure of <see cref="BodyHeight"/> it was modelled as.</summary>
    public const float ModelScale = 1.9f;

    private static readonly Color Uniform = new(0.1f, 0.14f, 0.32f);
    private static readonly Color Trousers = new(0.07f, 0.09f, 0.18f);
    private static readonly Color Vest = new(0.8f, 0.96f, 0.18f);
    private static readonly Color VestStripe = new(0.92f, 0.94f, 0.96f);
    private static readonly Color Skin = new(0.94f, 0.76f, 0.62f);
    private static readonly Color CapCrown = new(0.97f, 0.97f, 0.98f);
    private static readonly Color CapBand = new(0.05f, 0.05f, 0.08f);
    private static readonly Color Gold = new(0.98f, 0.8f, 0.2f);
    private static readonly Color Boots = new(0.04f, 0.04f, 0.05f);

    private static IPoseDriver BuildModel(SceneObject root)
    {
        var scene = root.Scene;
        var model = scene.CreateObject("Model", root);
        model.Transform.LocalScale = new Vector3(ModelScale);

        var legLeft = Primitives.CreatePivot(scene, model, "LegLeftPivot", new Vector3(-0.14f, 0.78f, 0f));
        Primitives.CreatePart(scene, legLeft, PrimitiveType.Cylinder, "LegLeft", new Vector3(0f, -0.36f, 0f), new Vector3(0.22f, 0.36f, 0.22f), Trousers);
        Primitives.CreatePart(scene, legLeft, PrimitiveType.Cube, "BootLeft", new Vector3(0f, -0.72f, 0.05f), new Vector3(0.22f, 0.12f, 0.32f), Boots);
        var legRight = Primitives.CreatePivot(scene, model, "LegRightPivot", new Vector3(0.14f, 0.78f, 0f));
        Primitives.CreatePart(scene, legRight, PrimitiveType.Cylinder, "LegRight", new Vector3(0f, -0.36f, 0f), new Vector3(0.22f, 0.36f, 0.22f), Trousers);
        Primitives.CreatePart(scene, legRight, PrimitiveType.Cube, "BootRight", new Vector3(0f, -0.72f, 0.05f), new Vector3(0.22f, 0.12f, 0.32f), Boots);

        var torso = Primitives.CreatePivot(scene, model, "TorsoPivot", new Vector3(0f, 0.86f, 0f));
        Primitives.CreatePart(scene, torso, PrimitiveType.Capsule, "Body", new Vector3(0f, 0.24f, 0f), new Vector3(0.58f, 0.44f, 0.42f), Uniform);
        // The vest: a shell over the chest and back, with a reflective band round it.
        Primitives.CreatePart(scene, torso, PrimitiveType.Capsule, "Vest", new Vector3(0f, 0.3f, 0f), new Vector3(0.64f, 0.36f, 0.48f), Vest);
        Primitives.CreatePart(scene, torso, PrimitiveType.Cylinder, "VestStripe", new Vector3(0f, 0.2f, 0f), new Vector3(0.66f, 0.035f, 0.5f), VestStripe);
        Primitives.CreatePart(scene, torso, PrimitiveType.Cube, "Badge", new Vector3(-0.15f, 0.4f, 0.24f), new Vector3(0.1f, 0.12f, 0.03f), Gold);

        var armLeft = Primitives.CreatePivot(scene, torso, "ArmLeftPivot", new Vector3(-0.38f, 0.52f, 0f));
        Primitives.CreatePart(scene, armLeft, PrimitiveType.Capsule, "ArmLeft", new Vector3(0f, -0.3f, 0f), new Vector3(0.15f, 0.3f, 0.15f), Uniform);
        Primitives.CreatePart(scene, armLeft, PrimitiveType.Sphere, "HandLeft", new Vector3(0f, -0.6f, 0f), new Vector3(0.13f), Skin);
        var armRight = Primitives.CreatePivot(scene, torso, "ArmRightPivot", new Vector3(0.38f, 0.52f, 0f));
        Primitives.CreatePart(scene, armRight, PrimitiveType.Capsule, "ArmRight", new Vector3(0f, -0.3f, 0f), new Vector3(0.15f, 0.3f, 0.15f), Uniform);
        Primitives.CreatePart(scene, armRight, PrimitiveType.Sphere, "HandRight", new Vector3(0f, -0.6f, 0f), new Vector3(0.13f), Skin);

        var head = Primitives.CreatePivot(scene, torso, "HeadPivot", new Vector3(0f, 0.72f, 0f));
        Primitives.CreatePart(scene, head, PrimitiveType.Sphere, "Head", new Vector3(0f, 0.16f, 0f), new Vector3(0.36f, 0.38f, 0.36f), Skin);
        Primitives.CreatePart(scene, head, PrimitiveType.Cylinder, "CapCrown", new Vector3(0f, 0.37f, -0.01f), new Vector3(0.46f, 0.07f, 0.46f), CapCrown);
        Primitives.CreatePart(scene, head, PrimitiveType.Cylinder, "CapBand", new Vector3(0f, 0.29f, 0f), new Vector3(0.39f, 0.04f, 0.39f), CapBand);
        Primitives.CreatePart(scene, head, PrimitiveType.Cube, "CapPeak", new Vector3(0f, 0.27f, 0.21f), new Vector3(0.32f, 0.03f, 0.18f), CapBand);
        Primitives.CreatePart(scene, head, PrimitiveType.Cube, "CapBadge", new Vector3(0f, 0.33f, 0.2f), new Vector3(0.09f, 0.08f, 0.02f), Gold);

        return new PolicePose(model.Transform, torso.Transform, legLeft.Transform, legRight.Transform, armLeft.Transform, armRight.Transform, head.Transform);
    }

    /// <summary>
    /// Swings legs and arms with the run cycle (two steps a cycle, a bob at each step and a lean into the walk), sways
    /// and breathes while idle and turns the head while looking around. The cycle's speed is the animator's.
    /// </summary>
    private sealed class PolicePose(Transform model, Transform torso, Transform legLeft, Transform legRight, Transform armLeft, Transform armRight, Transform head) : IPoseDriver
    {
        public void Pose(Animator animator, float deltaTime)
        {
            float phase = animator.Phase * MathF.Tau;
            float swing = 0f;
            float bob = 0f;
            float lean = 0f;
            float twist = 0f;
            float headYaw = 0f;
            if (animator.IsInState("Run"))
            {
                swing = MathF.Sin(phase) * 40f;
                bob = MathF.Abs(MathF.Sin(phase)) * 0.07f;
                lean = 8f;
                twist = MathF.Sin(phase) * 6f;
            }
            else if (animator.IsInState("LookAround"))
            {
                headYaw = MathF.Sin(phase) * 55f;
                twist = MathF.Sin(phase) * 10f;
            }
            else
            {
                bob = MathF.Sin(phase) * 0.015f;
                swing = MathF.Sin(phase) * 3f;
            }
            model.LocalPosition = new Vector3(0f, bob * ModelScale, 0f);
            torso.LocalRotation = Rotations.Euler(lean, twist, 0f);
            legLeft.LocalRotation = Rotations.Euler(swing, 0f, 0f);
            legRight.LocalRotation = Rotations.Euler(-swing, 0f, 0f);
            armLeft.LocalRotation = Rotations.Euler(-swing * 0.9f, 0f, -6f);
            armRight.LocalRotation = Rotations.Euler(swing * 0.9f, 0f, 6f);
            head.LocalRotation = Rotations.Euler(-lean * 0.5f, headYaw, 0f);
        }
    }
}
