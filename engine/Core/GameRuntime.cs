using Cordon.Engine.Diagnostics;
using Cordon.Engine.Input;
using Cordon.Engine.Preferences;
using Cordon.Engine.Routines;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Core;

/// <summary>
/// One running game: time, input, random numbers, log, stored preferences, the build list and the loaded
/// scene, routines and the subsystems. Nothing here is static, so tests run many runtimes side by side;
/// <see cref="Tick"/> advances one frame.
/// </summary>
public sealed partial class GameRuntime
{
    [ThreadStatic]
    private static GameRuntime? _current;

    private readonly Dictionary<Type, RuntimeSystem> _systems = [];
    private readonly Dictionary<Type, object> _globals = [];

    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Time = new FrameTime();
        Random = new GameRandom(options.Seed);
        Log = new Log();
        Input = new InputState();
        Layers = new LayerTable();
        Templates = new ObjectTemplates();
        Routines = new RoutineScheduler(this);
        Preferences = options.Preferences
            ?? (options.DataFolder is null ? new MemoryPreferences() : FilePreferences.Open(options.DataFolder, Log));
        Scene = new Scene(this, -1, "Empty");
    }

    /// <summary>The runtime that is ticking (or building) on this thread; for the few framework members that are static by design.</summary>
    public static GameRuntime? Current => _current;

    public RuntimeOptions Options { get; }

    public FrameTime Time { get; }

    public GameRandom Random { get; }

    public Log Log { get; }

    public InputState Input { get; }

    public IStoredPreferences Preferences { get; }

    public LayerTable Layers { get; }

    public ObjectTemplates Templates { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>The scenes that can be loaded, by build index; index 0 is the boot scene.</summary>
    public List<SceneDefinition> BuildList { get; } = [];

    /// <summary>The loaded scene (an empty one before the first load).</summary>
    public Scene Scene { get; private set; }

    /// <summary>Build index of the loaded scene, or -1.</summary>
    public int ActiveSceneIndex => Scene.BuildIndex;

    /// <summary>Number of scenes in the build list.</summary>
    public int SceneCount => BuildList.Count;

    /// <summary>Folder of the player's data files, or null.</summary>
    public string? DataFolder => Options.DataFolder;

    /// <summary>Set by <see cref="Quit"/>; the window closes at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Builds template <paramref name="name"/> in the loaded scene.</summary>
    public SceneObject Instantiate(string name, SceneObject? parent = null)
    {
        using (EnterScope())
        {
            return Templates.Instantiate(Scene, name, parent);
        }
    }

    /// <summary>The runtime's system of type <typeparamref name="T"/>, created by <paramref name="create"/> on first request.</summary>
    public T GetSystem<T>(Func<GameRuntime, T> create) where T : RuntimeSystem
    {
        if (_systems.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }
        var system = create(this);
        _systems.Add(typeof(T), system);
        AddToPhases(system);
        return system;
    }

    /// <summary>The runtime's system of type <typeparamref name="T"/> if one was created.</summary>
    public T? FindSystem<T>() where T : RuntimeSystem =>
        _systems.TryGetValue(typeof(T), out var existing) ? (T)existing : null;

    /// <summary>
    /// A value that is process-wide in the game's design but belongs to this runtime here (the injection
    /// container in use, the haptics flag). Created by <paramref name="create"/> on first request.
    /// </summary>
    public T GetGlobal<T>(Func<T> create) where T : class
    {
        if (_globals.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }
        var value = create();
        _globals.Add(typeof(T), value);
        return value;
    }

    /// <summary>Makes this runtime <see cref="Current"/> on this thread until the scope is disposed.</summary>
    public RuntimeScope EnterScope()
    {
        var previous = _current;
        _current = this;
        return new RuntimeScope(previous);
    }

    /// <summary>Restores the previous <see cref="Current"/> runtime when disposed.</summary>
    public readonly struct RuntimeScope : IDisposable
    {
        private readonly GameRuntime? _previous;

        internal RuntimeScope(GameRuntime? previous)
        {
            _previous = previous;
        }

        public void Dispose() => _current = _previous;
    }
}
