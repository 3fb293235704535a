using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.Content.Templates;

// The camera man's model: a figure in a press jacket with a shoulder camera, built from primitive meshes. Every
// part is on the camera men's layer, so that the crime-place photo leaves him out.
public static partial class CameraManTemplate
{
    private static readonly Color Jacket = new(0.16f, 0.32f, 0.62f);
    private static readonly Color Trousers = new(0.18f, 0.18f, 0.22f);
    private static readonly Color Skin = new(0.94f, 0.76f, 0.62f);
    private static readonly Color CameraBody = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Lens = new(0.35f, 0.38f, 0.42f);
    private static readonly Color Badge = new(0.98f, 0.84f, 0.2f);

    static partial void BuildModel(SceneObject root, SceneObject camera)
    {
        var scene = root.Scene;
        var model = scene.CreateObject("Model", root);
        Part(scene, model, PrimitiveType.Cylinder, "LegLeft", new Vector3(-0.14f, 0.38f, 0f), new Vector3(0.22f, 0.38f, 0.22f), Trousers);
        Part(scene, model, PrimitiveType.Cylinder, "LegRight", new Vector3(0.14f, 0.38f, 0f), new Vector3(0.22f, 0.38f, 0.22f), Trousers);
        Part(scene, model, PrimitiveType.Capsule, "Body", new Vector3(0f, 1.08f, 0f), new Vector3(0.62f, 0.45f, 0.48f), Jacket);
        Part(scene, model, PrimitiveType.Cube, "PressBadge", new Vector3(-0.15f, 1.22f, 0.23f), new Vector3(0.14f, 0.1f, 0.03f), Badge);
        Part(scene, model, PrimitiveType.Sphere, "Head", new Vector3(0f, 1.72f, 0f), new Vector3(0.36f, 0.38f, 0.36f), Skin);
        var arm = Part(scene, model, PrimitiveType.Capsule, "ArmRight", new Vector3(0.3f, 1.3f, 0.18f), new Vector3(0.14f, 0.22f, 0.14f), Jacket);
        arm.Transform.LocalRotation = Rotations.Euler(-70f, 0f, 0f);

        // The camera sits on the right shoulder, its lens along the man's forward.
        Part(scene, camera, PrimitiveType.Cube, "CameraBody", Vector3.Zero, new Vector3(0.26f, 0.24f, 0.4f), CameraBody);
        var lens = Part(scene, camera, PrimitiveType.Cylinder, "Lens", new Vector3(0f, 0f, 0.26f), new Vector3(0.16f, 0.08f, 0.16f), Lens);
        lens.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);

        root.SetLayerRecursively(root.Layer);
    }

    private static SceneObject Part(Scene scene, SceneObject parent, PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color)
    {
        var material = new Material(name) { Color = color };
        var part = Primitives.CreateObject(scene, type, name, parent, material);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        return part;
    }
}
