using System.Numerics;
using _Project.Scripts.Cam;
using _Project.Scripts.Content.Templates;
using _Project.Scripts.Ui;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Preferences;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;
using Template.Scripts.Levels;
using Template.Scripts.RuntimeUtils;
using Template.Scripts.Ui;

namespace Cordon.Game.Tests.Police;

using Configs = _Project.Scripts.System.Configs;
using LevelHelper = _Project.Scripts.System.LevelHelper;

/// <summary>
/// A headless gameplay scene at a fixed frame time: the system object (container, waits, configs, arbiter), a
/// listener that writes the scene's signals to <see cref="Journal"/> as "frame:event", a draw probe that writes
/// "frame:draw" in the draw phase, and whatever <see cref="Build"/> adds from the real templates. The first frame
/// (the start passes) runs in <see cref="Load"/>.
/// </summary>
internal sealed class PlayScene
{
    public PlayScene(float frameTime = 0.02f, IStoredPreferences? preferences = null)
    {
        FrameTime = frameTime;
        Preferences = preferences ?? new MemoryPreferences();
        Runtime = new GameRuntime(new RuntimeOptions { Preferences = Preferences });
        Runtime.Log.AddSink(Log);
        CameraManTemplate.Register(Runtime.Templates);
        GameplayTemplates.Register(Runtime.Templates);
        Probe = Runtime.GetSystem(r => new DrawProbe(r, this));
    }

    public float FrameTime { get; }

    public GameRuntime Runtime { get; }

    public IStoredPreferences Preferences { get; }

    public MemoryLogSink Log { get; } = new();

    public List<string> Journal { get; } = [];

    public List<FinishLevelHandler.FinishSignal> Finishes { get; } = [];

    public List<ShowFinalGazeta> Photos { get; } = [];

    public DrawProbe Probe { get; }

    public Scene Scene => Runtime.Scene;

    public Configs Configs { get; private set; } = null!;

    public LevelHelper Arbiter { get; private set; } = null!;

    public Listener Signals { get; private set; } = null!;

    /// <summary>Set before <see cref="Load"/>: tuning of the scene's configs.</summary>
    public Action<Configs>? Tune { get; set; }

    /// <summary>Set before <see cref="Load"/>: the gameplay content of the scene.</summary>
    public Action<Scene>? Build { get; set; }

    public long Frame => Runtime.Time.FrameCount;

    public IEnumerable<string> Errors => Log.TextsAt(LogLevel.Error);

    public PlayScene Load()
    {
        Runtime.LoadScene(new SceneDefinition("play", scene =>
        {
            var system = scene.CreateObject("System");
            system.AddComponent<MonoDI>();
            system.AddComponent<WaitSystem>();
            Configs = system.AddComponent<Configs>();
            Tune?.Invoke(Configs);
            Arbiter = system.AddComponent<LevelHelper>();
            Signals = scene.CreateObject("Listener").AddComponent(new Listener(this));
            Build?.Invoke(scene);
        }));
        Tick();
        return this;
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(FrameTime);
        }
    }

    /// <summary>Ticks until <paramref name="done"/> holds, at most <paramref name="limit"/> frames; returns the frames ticked.</summary>
    public int TickUntil(Func<bool> done, int limit = 2000)
    {
        for (int i = 1; i <= limit; i++)
        {
            Tick();
            if (done())
            {
                return i;
            }
        }
        throw new InvalidOperationException($"not reached within {limit} frames");
    }

    /// <summary>Runs <paramref name="action"/> as the ticking runtime would (between frames).</summary>
    public void Do(Action action)
    {
        using var scope = Runtime.EnterScope();
        action();
    }

    public void Write(string text) => Journal.Add($"{Frame}:{text}");

    public void StartLevel() => Do(() => Signals.Bus!.Fire(new StartMenu.OnStartLevel()));

    public T Find<T>() where T : class => Scene.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public SceneObject Instantiate(string template, Vector3 position, SceneObject? parent = null)
    {
        var created = Runtime.Templates.Instantiate(Scene, template, parent);
        created.Transform.Position = position;
        return created;
    }

    /// <summary>Writes the scene's signals to the journal.</summary>
    internal sealed class Listener(PlayScene owner) : InjectedMono
    {
        public global::Template.Scripts.Signal.SignalBus? Bus => SignalBus;

        public override void OnSyncStart()
        {
            SignalBus!.Sub<OnMoveCamera>(data => owner.Write($"move camera {data.Position}"));
            SignalBus!.Sub<ShowFinalGazeta>(data =>
            {
                owner.Photos.Add(data);
                owner.Write("gazeta");
            });
            SignalBus!.Sub<FinishLevelHandler.FinishSignal>(data =>
            {
                owner.Finishes.Add(data);
                owner.Write(data.IsWin ? "win" : "loss");
            });
        }
    }

    /// <summary>Marks each frame's drawing in the journal and keeps what every enabled camera would draw.</summary>
    internal sealed class DrawProbe(GameRuntime runtime, PlayScene owner) : RuntimeSystem(runtime)
    {
        public DrawList DrawList { get; } = new();

        /// <summary>When set, the frame's draw list is built and the layers each camera draws are kept, by camera object name.</summary>
        public bool Capture { get; set; }

        public Dictionary<string, HashSet<string>> DrawnLayers { get; } = [];

        public override FramePhase Phases => FramePhase.Draw;

        protected override void Run(FramePhase phase)
        {
            owner.Write("draw");
            if (!Capture)
            {
                return;
            }
            DrawList.Build(Runtime.Scene);
            foreach (var view in DrawList.Views)
            {
                var layers = new HashSet<string>();
                foreach (var item in view.Opaque.Concat(view.Transparent))
                {
                    layers.Add(Runtime.Layers.NameOf(item.Renderer.SceneObject.Layer));
                }
                DrawnLayers[view.Camera.SceneObject.Name] = layers;
            }
        }
    }
}
