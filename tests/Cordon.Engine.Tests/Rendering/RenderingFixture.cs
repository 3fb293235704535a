/*
 * Gives the rendering tests their common start: Load runs a test's scene callback in a new runtime
 * and ticks once, AddCamera is meant to be called inside that callback, and AssertNear compares
 * vectors by distance.
 */
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Tests.Rendering;

/// <summary>A headless runtime with a scene built by the test, loaded and ticked once.</summary>
internal static class RenderingFixture
{
    public static GameRuntime Load(Action<Scene> build)
    {
        var runtime = new GameRuntime();
        runtime.LoadScene(new SceneDefinition("Test", build));
        // The scene has already lived through one step of 1/60 s when a test receives the runtime.
        runtime.Tick(1f / 60f);
        return runtime;
    }

    /// <summary>
    /// By default the camera is orthographic with size 5, half the height of its picture in units,
    /// so it shows ten units from bottom to top.
    /// </summary>
    public static Camera AddCamera(Scene scene, string name, Vector3 position, Quaternion rotation, bool orthographic = true, float size = 5f)
    {
        var created = scene.CreateObject(name);
        created.Transform.Position = position;
        created.Transform.Rotation = rotation;
        var camera = created.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = size;
        return camera;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
