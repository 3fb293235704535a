using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Input;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using Template.Samples;

namespace Cordon.Framework.Tests.Samples;

/// <summary>A headless runtime that has loaded one demonstration scene; frames of 0.02 s with scripted keys and taps.</summary>
internal sealed class DemoRun
{
    public const float FrameTime = 0.02f;

    private DemoRun(GameRuntime runtime, MemoryLogSink log)
    {
        Runtime = runtime;
        Log = log;
    }

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; }

    public Scene Scene => Runtime.Scene;

    public IEnumerable<string> Messages => Log.TextsAt(LogLevel.Message);

    public IEnumerable<string> Problems => Log.Entries.Where(e => e.Level != LogLevel.Message).Select(e => e.Text);

    /// <summary>Loads demonstration scene <paramref name="name"/> and runs its first frame.</summary>
    public static DemoRun Load(string name)
    {
        var runtime = new GameRuntime();
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        runtime.LoadScene(DemoScenes.Get(name));
        var run = new DemoRun(runtime, log);
        run.Tick();
        return run;
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(FrameTime);
        }
    }

    /// <summary>Holds <paramref name="keys"/> for <paramref name="frames"/> frames, then releases them and runs one more frame.</summary>
    public void Hold(int frames, params Key[] keys)
    {
        foreach (var key in keys)
        {
            Runtime.Input.SetKey(key, true);
        }
        Tick(frames);
        foreach (var key in keys)
        {
            Runtime.Input.SetKey(key, false);
        }
        Tick();
    }

    /// <summary>Presses and releases <paramref name="key"/>: down for one frame, up in the next.</summary>
    public void Press(Key key) => Hold(1, key);

    /// <summary>A tap on the middle of <paramref name="element"/>: pointer down for a frame, up in the next.</summary>
    public void TapOn(RectTransform element)
    {
        Vector2 point = element.ScreenRect.Center;
        Runtime.Input.SetPointer(point, true);
        Tick();
        Runtime.Input.SetPointer(point, false);
        Tick();
    }

    public SceneObject Object(string name) => Scene.FindObject(name) ?? throw new InvalidOperationException($"the scene has no object '{name}'");
}
