using System.Numerics;
using System.Text.Json;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Sdk;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using Template.Scripts.DI;
using Template.Scripts.Levels;
using Template.Scripts.Monetization;
using Template.Scripts.Signal;

namespace Cordon.Framework.Tests.Levels;

/// <summary>Records the addresses the browser would open.</summary>
internal sealed class RecordingLauncher : IBrowserLauncher
{
    public List<string> Launched { get; } = [];

    public void Launch(string address) => Launched.Add(address);
}

/// <summary>
/// A headless runtime whose build list holds <c>sceneCount</c> scenes, each with the framework's "System" object and
/// whatever <c>extras</c> adds for its build index; stored preferences in memory, SDK stand-ins without a file.
/// </summary>
internal sealed class FlowFixture
{
    public const float FrameTime = 0.02f;

    private FlowFixture(GameRuntime runtime, MemoryLogSink log, RecordingLauncher launcher)
    {
        Runtime = runtime;
        Log = log;
        Launcher = launcher;
    }

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; }

    public RecordingLauncher Launcher { get; }

    public Scene Scene => Runtime.Scene;

    public SdkServices Sdk => SdkServices.Of(Runtime);

    public SceneProgression Progression => Scene.FindFirst<SceneProgression>()!;

    public MoneySystem Money => Scene.FindFirst<MoneySystem>()!;

    public SignalBus Bus => Scene.FindFirst<MonoDI>()!.Injectables.OfType<SignalBus>().Single();

    public IEnumerable<string> Warnings => Log.TextsAt(LogLevel.Warning);

    public IEnumerable<string> Errors => Log.TextsAt(LogLevel.Error);

    public static FlowFixture Create(int sceneCount, Action<Scene, int>? extras = null, int seed = 1)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = seed });
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        var launcher = new RecordingLauncher();
        SdkServices.Of(runtime, launcher);
        runtime.Templates.Register(SystemTemplate.Name, SystemTemplate.AddFrameworkServices);
        for (int i = 0; i < sceneCount; i++)
        {
            int index = i;
            runtime.BuildList.Add(new SceneDefinition($"scene {index}", scene =>
            {
                runtime.Templates.Instantiate(scene, SystemTemplate.Name);
                extras?.Invoke(scene, index);
            }));
        }
        return new FlowFixture(runtime, log, launcher);
    }

    /// <summary>Loads build index <paramref name="index"/> and runs its first frame.</summary>
    public void Load(int index)
    {
        Runtime.LoadScene(index);
        Tick();
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limit"/>.</summary>
    public void TickUntil(Func<bool> done, int limit = 1000)
    {
        for (int i = 0; i < limit && !done(); i++)
        {
            Tick();
        }
        Assert.True(done(), "the condition did not come true");
    }

    public void SetPref(string key, int value) => Runtime.Preferences.SetInt(key, value);

    public int Pref(string key, int fallback = int.MinValue) => Runtime.Preferences.GetInt(key, fallback);

    /// <summary>The progression events sent so far, as (status code, progression string).</summary>
    public List<(int Status, string Level)> Progressions() =>
        Entries("progression-analytics", "progression")
            .Select(e => (e.GetProperty("statusCode").GetInt32(), e.GetProperty("progression01").GetString()!))
            .ToList();

    /// <summary>The journal entries of <paramref name="sdk"/> named <paramref name="eventName"/>, oldest first.</summary>
    public List<JsonElement> Entries(string sdk, string eventName) =>
        Sdk.Journal.Recent
            .Select(line => JsonDocument.Parse(line).RootElement.Clone())
            .Where(e => e.GetProperty("sdk").GetString() == sdk && e.GetProperty("event").GetString() == eventName)
            .ToList();

    /// <summary>A tap (press, then release in the next frame) at the middle of <paramref name="element"/>.</summary>
    public void TapOn(RectTransform element) => Tap(element.ScreenRect.Center);

    /// <summary>A tap at <paramref name="screenPoint"/> (pixels): two frames, released in the second.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Runtime.Input.SetPointer(screenPoint, true);
        Tick();
        Runtime.Input.SetPointer(screenPoint, false);
        Tick();
    }
}
