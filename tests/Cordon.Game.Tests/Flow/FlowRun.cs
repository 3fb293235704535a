using System.Numerics;
using System.Text.Json;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Input;
using Cordon.Engine.Preferences;
using Cordon.Engine.Sdk;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;

namespace Cordon.Game.Tests.Flow;

/// <summary>Records the addresses the browser would open.</summary>
internal sealed class RecordingLauncher : IBrowserLauncher
{
    public List<string> Launched { get; } = [];

    public void Launch(string address) => Launched.Add(address);
}

/// <summary>
/// The game installed on a headless runtime with a data folder of its own (stored preferences and the event file on
/// disk), driven by scripted pointer and key input at a fixed frame time.
/// </summary>
internal sealed class FlowRun : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private int _eventsSeen;

    public FlowRun(int seed = 3)
    {
        DataFolder = Directory.CreateTempSubdirectory("cordon-flow-").FullName;
        Runtime = new GameRuntime(new RuntimeOptions { DataFolder = DataFolder, Seed = seed });
        Runtime.Log.AddSink(Log);
        SdkServices.Of(Runtime, Launcher);
        _Project.Scripts.GameContent.Install(Runtime, levels: _Project.Scripts.GameContent.PlaceholderLevels());
    }

    public string DataFolder { get; }

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public RecordingLauncher Launcher { get; } = new();

    public Scene Scene => Runtime.Scene;

    public void Dispose() => Directory.Delete(DataFolder, recursive: true);

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(FrameTime);
        }
    }

    public void TickUntil(Func<bool> done, int limit = 600)
    {
        for (int i = 0; i < limit && !done(); i++)
        {
            Tick();
        }
        Assert.True(done(), "the condition did not come true");
    }

    /// <summary>Press and release at <paramref name="screenPoint"/> (pixels, y down), one frame each.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Runtime.Input.SetPointer(screenPoint, true);
        Tick();
        Runtime.Input.SetPointer(screenPoint, false);
        Tick();
    }

    /// <summary>Taps the middle of the active UI element named <paramref name="name"/>.</summary>
    public void TapOn(string name)
    {
        var element = Scene.FindObject(name)?.GetComponent<RectTransform>();
        Assert.True(element is not null && element.SceneObject.ActiveInHierarchy, $"no active UI element '{name}'");
        Tap(element.ScreenRect.Center);
    }

    public void Press(Key key)
    {
        Runtime.Input.SetKey(key, true);
        Tick();
        Runtime.Input.SetKey(key, false);
        Tick();
    }

    /// <summary>The stored preferences as a fresh read of the file would see them.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> StoredOnDisk() => FilePreferences.Open(DataFolder, new Log()).Snapshot();

    /// <summary>
    /// The entries appended to the event file since the last call, as "sdk event detail". The progression SDK's
    /// initialisation is left out: it happens once per process, in whichever runtime comes first.
    /// </summary>
    public List<string> NewEvents()
    {
        var entries = EventJournal.ReadFile(Path.Combine(DataFolder, EventJournal.FileName));
        var fresh = entries.Skip(_eventsSeen).Select(Describe).Where(e => e != "progression-analytics initialize").ToList();
        _eventsSeen = entries.Count;
        return fresh;
    }

    private static string Describe(JsonElement entry)
    {
        string head = $"{entry.GetProperty("sdk").GetString()} {entry.GetProperty("event").GetString()}";
        if (entry.TryGetProperty("progression01", out var level))
        {
            return $"{head} {entry.GetProperty("status").GetString()} {level.GetString()}";
        }
        if (entry.TryGetProperty("tokenLength", out var token))
        {
            return $"{head} {entry.GetProperty("environment").GetString()} token {token.GetInt32()}";
        }
        return head;
    }
}
