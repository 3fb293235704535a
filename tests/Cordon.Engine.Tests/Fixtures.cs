using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Tests;

/// <summary>Headless runtimes with a readable log, and scenes built from a lambda.</summary>
internal static class Fixtures
{
    public const float Dt = 0.02f;

    public static (GameRuntime Runtime, MemoryLogSink Log) Runtime(int seed = 1)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = seed });
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        return (runtime, log);
    }

    /// <summary>Loads a scene built by <paramref name="build"/> and ticks once, so it is loaded and started.</summary>
    public static void Start(this GameRuntime runtime, Action<Scene> build, float dt = Dt)
    {
        runtime.LoadScene(new SceneDefinition("Fixture", build));
        runtime.Tick(dt);
    }

    public static void Ticks(this GameRuntime runtime, int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++)
        {
            runtime.Tick(dt);
        }
    }
}
