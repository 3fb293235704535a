using System.Numerics;
using Cordon.Engine.Animation;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.Content.Templates;

// The policeman's model: navy uniform, cap with a peak and a gold badge, built from primitive meshes; legs, arms
// and head hang from pivots that the pose driver swings.
public static partial class PoliceManTemplate
{
    private static readonly Color Uniform = new(0.1f, 0.16f, 0.36f);
    private static readonly Color Trousers = new(0.08f, 0.1f, 0.2f);
    private static readonly Color Skin = new(0.94f, 0.76f, 0.62f);
    private static readonly Color CapBand = new(0.05f, 0.05f, 0.08f);
    private static readonly Color Gold = new(0.98f, 0.8f, 0.2f);
    private static readonly Color Belt = new(0.12f, 0.08f, 0.05f);

    private static IPoseDriver BuildModel(SceneObject root)
    {
        var scene = root.Scene;
        var model = scene.CreateObject("Model", root);

        var legLeft = Pivot(scene, model, "LegLeftPivot", new Vector3(-0.14f, 0.78f, 0f));
        Part(scene, legLeft, PrimitiveType.Cylinder, "LegLeft", new Vector3(0f, -0.39f, 0f), new Vector3(0.22f, 0.39f, 0.22f), Trousers);
        var legRight = Pivot(scene, model, "LegRightPivot", new Vector3(0.14f, 0.78f, 0f));
        Part(scene, legRight, PrimitiveType.Cylinder, "LegRight", new Vector3(0f, -0.39f, 0f), new Vector3(0.22f, 0.39f, 0.22f), Trousers);

        Part(scene, model, PrimitiveType.Capsule, "Body", new Vector3(0f, 1.1f, 0f), new Vector3(0.6f, 0.45f, 0.44f), Uniform);
        Part(scene, model, PrimitiveType.Cylinder, "Belt", new Vector3(0f, 0.86f, 0f), new Vector3(0.58f, 0.05f, 0.42f), Belt);
        Part(scene, model, PrimitiveType.Cube, "Badge", new Vector3(-0.14f, 1.24f, 0.22f), new Vector3(0.1f, 0.12f, 0.03f), Gold);

        var armLeft = Pivot(scene, model, "ArmLeftPivot", new Vector3(-0.36f, 1.38f, 0f));
        Part(scene, armLeft, PrimitiveType.Capsule, "ArmLeft", new Vector3(0f, -0.3f, 0f), new Vector3(0.15f, 0.3f, 0.15f), Uniform);
        var armRight = Pivot(scene, model, "ArmRightPivot", new Vector3(0.36f, 1.38f, 0f));
        Part(scene, armRight, PrimitiveType.Capsule, "ArmRight", new Vector3(0f, -0.3f, 0f), new Vector3(0.15f, 0.3f, 0.15f), Uniform);

        var head = Pivot(scene, model, "HeadPivot", new Vector3(0f, 1.58f, 0f));
        Part(scene, head, PrimitiveType.Sphere, "Head", new Vector3(0f, 0.16f, 0f), new Vector3(0.36f, 0.38f, 0.36f), Skin);
        Part(scene, head, PrimitiveType.Cylinder, "CapCrown", new Vector3(0f, 0.36f, 0f), new Vector3(0.4f, 0.08f, 0.4f), Uniform);
        Part(scene, head, PrimitiveType.Cylinder, "CapBand", new Vector3(0f, 0.29f, 0f), new Vector3(0.38f, 0.03f, 0.38f), CapBand);
        Part(scene, head, PrimitiveType.Cube, "CapPeak", new Vector3(0f, 0.27f, 0.2f), new Vector3(0.3f, 0.03f, 0.16f), CapBand);
        Part(scene, head, PrimitiveType.Cube, "CapBadge", new Vector3(0f, 0.37f, 0.2f), new Vector3(0.08f, 0.08f, 0.02f), Gold);

        return new PolicePose(model.Transform, legLeft.Transform, legRight.Transform, armLeft.Transform, armRight.Transform, head.Transform);
    }

    private static SceneObject Pivot(Scene scene, SceneObject parent, string name, Vector3 position)
    {
        var pivot = scene.CreateObject(name, parent);
        pivot.Transform.LocalPosition = position;
        return pivot;
    }

    private static SceneObject Part(Scene scene, SceneObject parent, PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color)
    {
        var part = Primitives.CreateObject(scene, type, name, parent, new Material(name) { Color = color });
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        return part;
    }

    /// <summary>Swings legs and arms with the run cycle, sways while idle and turns the head while looking around.</summary>
    private sealed class PolicePose(Transform model, Transform legLeft, Transform legRight, Transform armLeft, Transform armRight, Transform head) : IPoseDriver
    {
        public void Pose(Animator animator, float deltaTime)
        {
            float phase = animator.Phase * MathF.Tau;
            float swing = 0f;
            float bob = 0f;
            float headYaw = 0f;
            if (animator.IsInState("Run"))
            {
                swing = MathF.Sin(phase) * 38f;
                bob = MathF.Abs(MathF.Sin(phase)) * 0.06f;
            }
            else if (animator.IsInState("LookAround"))
            {
                headYaw = MathF.Sin(phase) * 55f;
            }
            else
            {
                bob = MathF.Sin(phase) * 0.012f;
            }
            model.LocalPosition = new Vector3(0f, bob, 0f);
            legLeft.LocalRotation = Rotations.Euler(swing, 0f, 0f);
            legRight.LocalRotation = Rotations.Euler(-swing, 0f, 0f);
            armLeft.LocalRotation = Rotations.Euler(-swing * 0.8f, 0f, 0f);
            armRight.LocalRotation = Rotations.Euler(swing * 0.8f, 0f, 0f);
            head.LocalRotation = Rotations.Euler(0f, headYaw, 0f);
        }
    }
}
