using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using Template.Scripts.Levels;

namespace Template.Samples;

// Pieces the demonstration scenes share: the system object, the camera, cubes, the caption and buttons.
public static partial class DemoScenes
{
    /// <summary>The system object: the injection container and the framework's services.</summary>
    private static SceneObject AddSystem(Scene scene)
    {
        var root = scene.CreateObject(SystemTemplate.Name);
        SystemTemplate.AddFrameworkServices(root);
        return root;
    }

    private static void AddCamera(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -12f);
        cameraObject.AddComponent<Camera>().BackgroundColor = new Vector4(0.16f, 0.19f, 0.27f, 1f);
    }

    private static SceneObject AddCube(Scene scene, string name, Vector3 position, Color color)
    {
        var cube = scene.CreateObject(name);
        cube.Transform.LocalPosition = position;
        AddCubeParts(cube, color);
        return cube;
    }

    private static void AddCubeParts(SceneObject target, Color color)
    {
        // One cube mesh per runtime: meshes carry state for the renderer, so runtimes side by side share none.
        target.AddComponent<MeshFilter>().Mesh = target.Scene.Runtime.GetGlobal(static () => new SampleMeshes()).Cube;
        target.AddComponent<MeshRenderer>().SharedMaterial = new Material("Sample") { Color = color };
    }

    /// <summary>An overlay canvas with the sample's title and instructions at the top.</summary>
    private static Canvas AddCaption(Scene scene, string title, string instructions)
    {
        var canvas = UiObjects.CreateCanvas(scene, "Canvas");
        var top = new Vector2(0.5f, 1f);
        UiObjects.CreateLabel(canvas.SceneObject, "Title", top, new Vector2(0f, -110f), new Vector2(1000f, 110f), title, 90f, Color.White);
        UiObjects.CreateLabel(canvas.SceneObject, "Instructions", top, new Vector2(0f, -270f), new Vector2(1000f, 200f), instructions, 38f, Color.White.WithAlpha(0.85f));
        return canvas;
    }

    private static Button AddButton(SceneObject parent, string name, Vector2 position, Color color, string label, Action onPress) =>
        UiObjects.CreateButton(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(380f, 160f), color, label, 80f, onPress);

    private sealed class SampleMeshes
    {
        public Mesh Cube { get; } = Primitives.Cube();
    }
}
