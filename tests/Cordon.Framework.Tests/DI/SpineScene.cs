using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;
using Template.Scripts.RuntimeUtils;

namespace Cordon.Framework.Tests.DI;

/// <summary>A headless runtime with a memory log, and builders for the usual system object.</summary>
internal sealed class SpineScene
{
    public const float FrameTime = 0.02f;

    private SpineScene(GameRuntime runtime, MemoryLogSink log)
    {
        Runtime = runtime;
        Log = log;
    }

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; }

    public Scene Scene => Runtime.Scene;

    public IEnumerable<string> Errors => Log.TextsAt(LogLevel.Error);

    /// <summary>Loads a scene built by <paramref name="build"/> and runs its first frame.</summary>
    public static SpineScene Load(Action<Scene> build)
    {
        var runtime = new GameRuntime();
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        var fixture = new SpineScene(runtime, log);
        fixture.LoadNext(build);
        return fixture;
    }

    /// <summary>Replaces the loaded scene with one built by <paramref name="build"/> and runs its first frame.</summary>
    public void LoadNext(Action<Scene> build)
    {
        Runtime.LoadScene(new SceneDefinition("t", build));
        Runtime.Tick(FrameTime);
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(FrameTime);
        }
    }

    /// <summary>A root "System" object with the container and the wait scheduler.</summary>
    public static SceneObject AddSystem(Scene scene)
    {
        var system = scene.CreateObject("System");
        system.AddComponent<MonoDI>();
        system.AddComponent<WaitSystem>();
        return system;
    }

    public static T Add<T>(Scene scene, string name, T component, SceneObject? parent = null) where T : Component
    {
        var created = scene.CreateObject(name, parent);
        return created.AddComponent(component);
    }
}
