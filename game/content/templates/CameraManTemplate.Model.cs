using System.Numerics;
using Cordon.Engine.Animation;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.Content.Templates;

// The camera man's model: a bare-headed figure in a coloured press jacket with a shoulder camera, built from primitive
// meshes. Bare dark hair and a warm jacket tell him from the policeman's white cap and fluorescent vest at a glance.
// Every part is on the camera men's layer, so that the crime-place photo leaves him out. The model is drawn larger
// than the body capsule (<see cref="ModelScale"/>) so that he reads at the default window size; the physics keeps
// its size.
public static partial class CameraManTemplate
{
    /// <summary>How much larger the model is drawn than the figure of <see cref="BodyHeight"/> it was modelled as.</summary>
    public const float ModelScale = 1.9f;

    /// <summary>Jacket colours, handed out in turn so that neighbouring reporters differ; none is close to the policeman's navy or vest.</summary>
    public static readonly Color[] Jackets =
    [
        new(0.84f, 0.2f, 0.18f),
        new(0.95f, 0.55f, 0.12f),
        new(0.58f, 0.28f, 0.72f),
        new(0.86f, 0.3f, 0.55f),
        new(0.55f, 0.36f, 0.2f),
        new(0.12f, 0.62f, 0.62f),
    ];

    private static readonly Color Trousers = new(0.2f, 0.2f, 0.24f);
    private static readonly Color Skin = new(0.94f, 0.76f, 0.62f);
    private static readonly Color Hair = new(0.2f, 0.13f, 0.08f);
    private static readonly Color CameraBody = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Lens = new(0.35f, 0.38f, 0.42f);
    private static readonly Color LensGlass = new(0.55f, 0.75f, 0.95f);
    private static readonly Color Badge = new(0.98f, 0.98f, 0.98f);

    // Where the camera sits on the shoulder and where it is held to the eye, in the root's frame (world units).
    private static readonly Vector3 CameraOnShoulder = new Vector3(0.3f, 1.42f, 0.2f) * ModelScale;
    private static readonly Vector3 CameraAtEye = new Vector3(0.1f, 1.72f, 0.36f) * ModelScale;

    /// <summary>Dresses a camera man built from this template in the jacket of <paramref name="index"/> (taken round <see cref="Jackets"/>).</summary>
    public static void Dress(SceneObject cameraMan, int index)
    {
        ArgumentNullException.ThrowIfNull(cameraMan);
        var color = Jackets[((index % Jackets.Length) + Jackets.Length) % Jackets.Length];
        var renderers = new List<MeshRenderer>();
        cameraMan.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            if (renderer.SharedMaterial is { } material && Array.IndexOf(JacketParts, material.Name) >= 0)
            {
                material.Color = color;
            }
        }
    }

    private static readonly string[] JacketParts = ["Body", "ArmLeft", "ArmRight"];

    static partial void BuildModel(SceneObject root, SceneObject camera)
    {
        var scene = root.Scene;
        var model = scene.CreateObject("Model", root);
        model.Transform.LocalScale = new Vector3(ModelScale);
        var jacket = Jackets[0];

        var legLeft = Primitives.CreatePivot(scene, model, "LegLeftPivot", new Vector3(-0.14f, 0.76f, 0f));
        Primitives.CreatePart(scene, legLeft, PrimitiveType.Cylinder, "LegLeft", new Vector3(0f, -0.38f, 0f), new Vector3(0.22f, 0.38f, 0.22f), Trousers);
        var legRight = Primitives.CreatePivot(scene, model, "LegRightPivot", new Vector3(0.14f, 0.76f, 0f));
        Primitives.CreatePart(scene, legRight, PrimitiveType.Cylinder, "LegRight", new Vector3(0f, -0.38f, 0f), new Vector3(0.22f, 0.38f, 0.22f), Trousers);

        var torso = Primitives.CreatePivot(scene, model, "TorsoPivot", new Vector3(0f, 0.84f, 0f));
        Primitives.CreatePart(scene, torso, PrimitiveType.Capsule, "Body", new Vector3(0f, 0.24f, 0f), new Vector3(0.62f, 0.45f, 0.48f), jacket);
        Primitives.CreatePart(scene, torso, PrimitiveType.Cube, "PressBadge", new Vector3(-0.15f, 0.38f, 0.24f), new Vector3(0.16f, 0.11f, 0.03f), Badge);

        var armLeft = Primitives.CreatePivot(scene, torso, "ArmLeftPivot", new Vector3(-0.36f, 0.52f, 0f));
        Primitives.CreatePart(scene, armLeft, PrimitiveType.Capsule, "ArmLeft", new Vector3(0f, -0.28f, 0f), new Vector3(0.14f, 0.28f, 0.14f), jacket);
        var armRight = Primitives.CreatePivot(scene, torso, "ArmRightPivot", new Vector3(0.36f, 0.52f, 0f));
        Primitives.CreatePart(scene, armRight, PrimitiveType.Capsule, "ArmRight", new Vector3(0f, -0.28f, 0f), new Vector3(0.14f, 0.28f, 0.14f), jacket);

        var head = Primitives.CreatePivot(scene, torso, "HeadPivot", new Vector3(0f, 0.7f, 0f));
        Primitives.CreatePart(scene, head, PrimitiveType.Sphere, "Head", new Vector3(0f, 0.18f, 0f), new Vector3(0.36f, 0.38f, 0.36f), Skin);
        Primitives.CreatePart(scene, head, PrimitiveType.Sphere, "Hair", new Vector3(0f, 0.27f, -0.03f), new Vector3(0.38f, 0.26f, 0.38f), Hair);

        // The camera, on the right shoulder with its lens along the man's forward; raised to the eye to shoot.
        camera.Transform.LocalPosition = CameraOnShoulder;
        camera.Transform.LocalScale = new Vector3(ModelScale);
        Primitives.CreatePart(scene, camera, PrimitiveType.Cube, "CameraBody", Vector3.Zero, new Vector3(0.3f, 0.26f, 0.42f), CameraBody);
        var lens = Primitives.CreatePart(scene, camera, PrimitiveType.Cylinder, "Lens", new Vector3(0f, 0f, 0.28f), new Vector3(0.18f, 0.09f, 0.18f), Lens);
        lens.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        var glass = Primitives.CreatePart(scene, camera, PrimitiveType.Cylinder, "LensGlass", new Vector3(0f, 0f, 0.375f), new Vector3(0.13f, 0.01f, 0.13f), LensGlass);
        glass.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        Primitives.CreatePart(scene, camera, PrimitiveType.Cube, "FlashLamp", new Vector3(0f, 0.18f, 0.05f), new Vector3(0.14f, 0.08f, 0.1f), Badge);

        root.SetLayerRecursively(root.Layer);
        root.GetComponent<Animator>()!.PoseDriver = new ReporterPose(model.Transform, torso.Transform, legLeft.Transform, legRight.Transform,
            armLeft.Transform, armRight.Transform, head.Transform, camera.Transform);
    }

    /// <summary>
    /// The reporter's poses: a walk or a run by the animator's speed (the run swings wider, bobs higher and leans
    /// in), an idle sway, a look round, and the camera held to the eye while he shoots. The cycle's speed is the
    /// animator's, so a slow walk steps slowly.
    /// </summary>
    private sealed class ReporterPose(Transform model, Transform torso, Transform legLeft, Transform legRight, Transform armLeft,
        Transform armRight, Transform head, Transform camera) : IPoseDriver
    {
        public void Pose(Animator animator, float deltaTime)
        {
            float phase = animator.Phase * MathF.Tau;
            float swing = 0f;
            float bob = 0f;
            float lean = 0f;
            float headYaw = 0f;
            float raise = 0f;
            var cameraAt = CameraOnShoulder;
            if (animator.IsInState("Run"))
            {
                // Speed 1 and above is a run; below, a walk.
                float run = Math.Clamp(animator.Speed, 0f, 1f);
                swing = MathF.Sin(phase) * (24f + (22f * run));
                bob = MathF.Abs(MathF.Sin(phase)) * (0.04f + (0.05f * run));
                lean = 4f + (10f * run);
            }
            else if (animator.IsInState("LookAround"))
            {
                headYaw = MathF.Sin(phase) * 60f;
            }
            else if (animator.IsInState("CameraLooking"))
            {
                raise = 1f;
                cameraAt = CameraAtEye + new Vector3(0f, MathF.Sin(phase) * 0.02f, 0f);
                lean = -4f;
            }
            else
            {
                bob = MathF.Sin(phase) * 0.015f;
                swing = MathF.Sin(phase) * 3f;
            }
            model.LocalPosition = new Vector3(0f, bob * ModelScale, 0f);
            camera.LocalPosition = cameraAt + new Vector3(0f, bob * ModelScale, 0f);
            torso.LocalRotation = Rotations.Euler(lean, 0f, 0f);
            legLeft.LocalRotation = Rotations.Euler(swing, 0f, 0f);
            legRight.LocalRotation = Rotations.Euler(-swing, 0f, 0f);
            armLeft.LocalRotation = Rotations.Euler((-swing * 0.9f) - (raise * 80f), raise * 25f, -6f);
            // The right arm holds the camera: on the shoulder it swings less; at the eye it is raised forward.
            armRight.LocalRotation = Rotations.Euler((swing * 0.4f) - 30f - (raise * 60f), raise * -20f, 6f);
            head.LocalRotation = Rotations.Euler(-lean * 0.5f, headYaw, 0f);
        }
    }
}
