using System.Numerics;
using _Project.Scripts.Cam;
using _Project.Scripts.Character.CameraMan;
using _Project.Scripts.Content.Templates;
using _Project.Scripts.General;
using _Project.Scripts.Ui;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;
using Template.Scripts.RuntimeUtils;
namespace Cordon.Game.Tests.Character;

using Configs = _Project.Scripts.System.Configs;
using LevelHelper = _Project.Scripts.System.LevelHelper;

/// <summary>
/// A headless level-like scene at a fixed frame time of one fixed step (0.02 s): the system object (container,
/// waits, configs, arbiter), a photo camera that records its requests, one crime place with its contour and spots,
/// and camera men built from the real template. Everything that reaches the scene's signals or the photo camera is
/// written to <see cref="Journal"/> as "frame:event".
/// </summary>
internal sealed partial class ReporterScene
{
    public const float FrameTime = 0.02f;

    private readonly List<(Vector3 Position, string Name)> _cameraMen = [];
    private readonly List<Vector3> _spots = [];

    public ReporterScene()
    {
        Runtime = new GameRuntime();
        Runtime.Log.AddSink(Log);
        CameraManTemplate.Register(Runtime.Templates);
    }

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public List<string> Journal { get; } = [];

    public Scene Scene => Runtime.Scene;

    public LevelHelper Arbiter { get; private set; } = null!;

    public CrimePlaceSystem CrimePlaces { get; private set; } = null!;

    internal SignalListener Listener { get; private set; } = null!;

    public Vector3 ContourPosition { get; set; } = new(0f, 0f, 20f);

    /// <summary>Extra building inside the scene's build, after the standard content.</summary>
    public Action<Scene>? Extra { get; set; }

    public IEnumerable<string> Errors => Log.TextsAt(LogLevel.Error);

    public long Frame => Runtime.Time.FrameCount;

    public ReporterScene Spot(float x, float y, float z)
    {
        _spots.Add(new Vector3(x, y, z));
        return this;
    }

    public ReporterScene Man(string name, float x, float y, float z)
    {
        _cameraMen.Add((new Vector3(x, y, z), name));
        return this;
    }

    /// <summary>Loads the scene and runs its first frame (the start passes).</summary>
    public ReporterScene Load()
    {
        Runtime.LoadScene(new SceneDefinition("reporters", Build));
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

    public CameraMan Get(string name) =>
        Scene.FindObject(name)?.GetComponent<CameraMan>() ?? throw new InvalidOperationException($"no camera man '{name}'");

    public StateMachine Machine(string name) => Get(name).StateMachine!;

    public string? StateOf(string name) => Machine(name).ActiveStateName;

    /// <summary>Puts every listed camera man into "Run" at once (the level start and the delay are tested on their own).</summary>
    public void StartRunning(params string[] names)
    {
        foreach (var name in names)
        {
            Machine(name).SetState(CameraMan.RunName);
        }
    }

    public void Write(string text) => Journal.Add($"{Frame}:{text}");

    private void Build(Scene scene)
    {
        var system = scene.CreateObject("System");
        system.AddComponent<MonoDI>();
        system.AddComponent<WaitSystem>();
        system.AddComponent<Configs>();
        Arbiter = system.AddComponent<LevelHelper>();

        scene.CreateObject("PhotoCamera").AddComponent(new RecordingPhotoCamera(this));
        Listener = scene.CreateObject("Listener").AddComponent(new SignalListener(this));

        var crimePlaceObject = scene.CreateObject("CrimePlace");
        crimePlaceObject.Transform.Position = ContourPosition;
        var crimePlace = crimePlaceObject.AddComponent<CrimePlace>();
        var contour = scene.CreateObject("Contour", crimePlaceObject);
        contour.Transform.Position = ContourPosition;
        crimePlace.CrimeContour = contour.Transform;
        for (int i = 0; i < _spots.Count; i++)
        {
            var spot = scene.CreateObject($"Spot{i}", crimePlaceObject);
            spot.Transform.Position = _spots[i];
            crimePlace.Positions.Add(spot.Transform);
        }
        CrimePlaces = scene.CreateObject("CrimePlaces").AddComponent<CrimePlaceSystem>();
        CrimePlaces.CrimePlaces.Add(crimePlace);

        foreach (var (position, name) in _cameraMen)
        {
            var man = Runtime.Templates.Instantiate(scene, CameraManTemplate.Name);
            man.Name = name;
            man.Transform.Position = position;
        }
        Extra?.Invoke(scene);
    }

    /// <summary>Records the arbiter's photo requests.</summary>
    internal sealed class RecordingPhotoCamera(ReporterScene owner) : PhotoCamera
    {
        public override void TakePhotoCrimePlace() => owner.Write("photo crime place");

        public override void TakePhotoPoliceMan(Vector3 position) => owner.Write($"photo policeman {position}");
    }

    /// <summary>Records the signals of the level.</summary>
    internal sealed partial class SignalListener(ReporterScene owner) : InjectedMono
    {
        public override void OnSyncStart()
        {
            SignalBus!.Sub<OnMoveCamera>(data => owner.Write($"move camera {data.Position}"));
            SubscribeMore();
        }

        partial void SubscribeMore();
    }
}
