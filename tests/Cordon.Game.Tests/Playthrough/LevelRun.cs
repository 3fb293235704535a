using System.Numerics;
using _Project.Scripts;
using _Project.Scripts.Character;
using _Project.Scripts.Levels;
using _Project.Scripts.Rope;
using _Project.Scripts.Ui;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Preferences;
using Cordon.Engine.Rope;
using Template.Scripts.DI;
using Template.Scripts.Levels;
using Template.Scripts.Signal;

namespace Cordon.Game.Tests.Playthrough;

/// <summary>What one frame of a playthrough looked like.</summary>
internal readonly record struct FrameSample(long Frame, Vector3 PoliceMan, float RopeLength, float Strain);

/// <summary>
/// Plays the shipped levels headless at a fixed frame time, with the game's real content (content folder beside
/// the tests): loads a build index, drives the pointer with a <see cref="SolutionPlayer"/> and records every frame's
/// policeman position and rope length, the finish signal and the screens.
/// </summary>
internal sealed class LevelRun
{
    public const float FrameTime = 0.02f;

    public LevelRun(IStoredPreferences? preferences = null, int seed = 7)
        : this(new RuntimeOptions { Preferences = preferences ?? new MemoryPreferences(), Seed = seed })
    {
    }

    public LevelRun(RuntimeOptions options, Action<GameRuntime>? beforeInstall = null, IReadOnlyList<Cordon.Engine.SceneGraph.SceneDefinition>? levels = null)
    {
        Runtime = new GameRuntime(options);
        Runtime.Log.AddSink(Log);
        beforeInstall?.Invoke(Runtime);
        GameContent.Install(Runtime, levels: levels);
    }

    /// <summary>A run whose build list holds only <paramref name="level"/> (at build index 1), read from <paramref name="file"/>.</summary>
    public static LevelRun Of(LevelFile level, string file) =>
        new(new RuntimeOptions { Preferences = new MemoryPreferences(), Seed = 7 }, levels: [LevelComposer.Scene(level, file)]);

    /// <summary>The level file as the content folder holds it.</summary>
    public static LevelFile LevelOf(string levelFile) => LevelFileReader.Load(Path.Combine(ContentFolder, levelFile), levelFile);

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public List<FrameSample> Samples { get; } = [];

    public List<FinishLevelHandler.FinishSignal> Finishes { get; } = [];

    public int PhotosShown { get; private set; }

    public IEnumerable<string> Errors => Log.TextsAt(LogLevel.Error);

    public static string ContentFolder => GameContent.DefaultContentFolder;

    /// <summary>Every shipped level as (build index, level file), for tests that play them all.</summary>
    public static TheoryData<int, string> LevelTable()
    {
        var data = new TheoryData<int, string>();
        var files = LevelFiles;
        for (int i = 0; i < files.Count; i++)
        {
            data.Add(i + 1, files[i]);
        }
        return data;
    }

    /// <summary>The level files in build order, as listed by the shipped build list.</summary>
    public static IReadOnlyList<string> LevelFiles => BuildListFile.Load(ContentFolder);

    public static Solution SolutionOf(string levelFile) =>
        Solution.Load(Path.Combine(ContentFolder, "levels", "solutions", Path.GetFileName(levelFile)));

    /// <summary>Loads build index <paramref name="index"/> and ticks its first frame; hooks the recorders to its bus.</summary>
    public LevelRun Load(int index)
    {
        Runtime.LoadScene(index);
        Tick();
        Hook();
        return this;
    }

    /// <summary>Hooks the recorders to the current scene's bus.</summary>
    public void Hook()
    {
        Finishes.Clear();
        PhotosShown = 0;
        var bus = Runtime.Scene.FindFirst<MonoDI>()!.Injectables.OfType<SignalBus>().Single();
        bus.Sub<FinishLevelHandler.FinishSignal>(Finishes.Add);
        bus.Sub<ShowFinalGazeta>(_ => PhotosShown++);
    }

    public void Tick()
    {
        Runtime.Tick(FrameTime);
    }

    public PoliceManController PoliceMan => Runtime.Scene.FindFirst<PoliceManController>()!;

    public RopeHandler Rope => Runtime.Scene.FindFirst<RopeHandler>()!;

    public FinishLevelHandler Handler => Runtime.Scene.FindFirst<FinishLevelHandler>()!;

    public bool WinScreenShown => Handler.Success is { IsShown: true };

    public bool LossScreenShown => Handler.Fail is { IsShown: true };

    public bool NewspaperShown => Runtime.Scene.FindFirst<GazetaHandler>() is not null;

    /// <summary>
    /// Plays <paramref name="solution"/> from the start screen until a finish screen shows (or
    /// <paramref name="limitSeconds"/> pass), sampling every frame. <paramref name="duringPlay"/> may change the input
    /// before each frame.
    /// </summary>
    public LevelRun Play(Solution solution, float limitSeconds = 60f, Action<LevelRun>? duringPlay = null)
    {
        Samples.Clear();
        var player = new SolutionPlayer(solution);
        int limit = (int)(limitSeconds / FrameTime);
        for (int i = 0; i < limit && !WinScreenShown && !LossScreenShown; i++)
        {
            player.BeforeTick(Runtime, FrameTime);
            duringPlay?.Invoke(this);
            Tick();
            var police = PoliceMan;
            var rope = Rope.SceneObject.GetComponent<RopeActor>()!;
            Samples.Add(new FrameSample(Runtime.Time.FrameCount, police.Transform.Position, rope.RestLength, Rope.RopeStrain));
        }
        return this;
    }

    /// <summary>A short account of the run for failure messages.</summary>
    public string Describe()
    {
        var last = Samples.Count > 0 ? Samples[^1] : default;
        string finishes = string.Join(", ", Finishes.Select(f => f.IsWin ? "win" : "loss"));
        var men = Runtime.Scene.FindAll<_Project.Scripts.Character.CameraMan.CameraMan>().Select(m => $"{m.SceneObject.Name} {m.StateMachine?.ActiveStateName} at {m.Transform.Position}");
        return $"frames {Samples.Count}, policeman {PoliceMan.State} at {last.PoliceMan}, rope {last.RopeLength:0.00} strain {last.Strain:0.00}, finishes [{finishes}], camera men: {string.Join("; ", men)}; errors: {string.Join(" | ", Errors)}";
    }
}
