using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using Template.Scripts.Levels;
using Cordon.Engine.Mathematics;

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
        var heading = UiObjects.Create<Text>(canvas.SceneObject, "Title", top, new Vector2(0f, -110f), new Vector2(1000f, 110f));
        heading.Value = title;
        heading.FontSize = 90f;
        heading.Color = Color.White;
        heading.RaycastTarget = false;
        var body = UiObjects.Create<Text>(canvas.SceneObject, "Instructions", top, new Vector2(0f, -270f), new Vector2(1000f, 200f));
        body.Value = instructions;
        body.FontSize = 38f;
        body.Color = Color.White.WithAlpha(0.85f);
        body.RaycastTarget = false;
        return canvas;
    }

    private static Button AddButton(SceneObject parent, string name, Vector2 position, Color color, string label, Action onPress)
    {
        var face = UiObjects.Create<Image>(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(380f, 160f));
        face.Color = color;
        face.Sprite = new Sprite("rounded") { Shape = SpriteShape.RoundedRectangle };
        var text = UiObjects.Create<Text>(face.SceneObject, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 160f));
        text.Value = label;
        text.FontSize = 80f;
        text.Color = Color.White;
        text.RaycastTarget = false;
        var button = face.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onPress);
        return button;
    }

    // A unit cube around the origin: four vertices per face with the face's normal, each face wound clockwise as
    // seen from outside.
    private static Mesh MakeCube()
    {
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var vertices = new Vector3[24];
        var vertexNormals = new Vector3[24];
        var triangles = new int[36];
        for (int face = 0; face < 6; face++)
        {
            Vector3 n = normals[face];
            Vector3 up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            // Seen from outside the viewer looks along −n; its right is up × forward in this frame.
            Vector3 right = StableMath.Cross(up, -n);
            Vector3 centre = n * 0.5f;
            int v = face * 4;
            vertices[v] = centre - (right + up) * 0.5f;
            vertices[v + 1] = centre + (up - right) * 0.5f;
            vertices[v + 2] = centre + (right + up) * 0.5f;
            vertices[v + 3] = centre + (right - up) * 0.5f;
            for (int k = 0; k < 4; k++)
            {
                vertexNormals[v + k] = n;
            }
            int t = face * 6;
            triangles[t] = v;
            triangles[t + 1] = v + 1;
            triangles[t + 2] = v + 2;
            triangles[t + 3] = v;
            triangles[t + 4] = v + 2;
            triangles[t + 5] = v + 3;
        }
        var mesh = new Mesh("SampleCube");
        mesh.Set(vertices, triangles, vertexNormals);
        return mesh;
    }

    private sealed class SampleMeshes
    {
        public Mesh Cube { get; } = MakeCube();
    }
}
