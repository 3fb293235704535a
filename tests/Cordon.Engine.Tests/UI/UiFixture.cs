using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;

namespace Cordon.Engine.Tests.UI;

/// <summary>A runtime with one loaded scene built by the test, and helpers to script the pointer.</summary>
internal sealed class UiFixture
{
    public UiFixture(Vector2 screen, Action<Scene> build, bool desktop = true)
    {
        Runtime = new GameRuntime(new RuntimeOptions { IsDesktop = desktop });
        Runtime.Log.AddSink(LogSink);
        Runtime.Input.ScreenSize = screen;
        Runtime.LoadScene(new SceneDefinition("ui test", build));
        Runtime.Tick(0.02f);
    }

    public GameRuntime Runtime { get; }

    public MemoryLogSink LogSink { get; } = new();

    public EventSystem Events => EventSystem.Of(Runtime);

    public Scene Scene => Runtime.Scene;

    /// <summary>One frame with the pointer at <paramref name="position"/>, down or up.</summary>
    public void Frame(Vector2 position, bool down)
    {
        Runtime.Input.SetPointer(position, down);
        Runtime.Tick(0.02f);
    }

    public void Tap(Vector2 position)
    {
        Frame(position, true);
        Frame(position, false);
    }
}
