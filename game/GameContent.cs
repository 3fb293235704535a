using System.Numerics;
using _Project.Scripts.General;
using _Project.Scripts.Levels;
using Cordon.Engine.Content;
using Cordon.Engine.Core;
using Cordon.Engine.Input;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using Template.Scripts.Levels;
using Template.Scripts.Settings;
using Template.Scripts.Ui;

namespace _Project.Scripts;

/// <summary>
/// The game's content on a runtime: the build's settings, the object templates ("System" with the framework's
/// services and <see cref="System.Configs"/>, the level screens and HUD, the gameplay and street templates, the
/// placeholder game-loop panel) and the build list: the boot scene at index 0, then the levels of "build.json".
/// </summary>
public static class GameContent
{
    public const string BootSceneName = "Boot";
    public const string ExamplePanel = "ExamplePanel";

    /// <summary>Name of the object in every level that plays the game's sounds.</summary>
    public const string SoundsObject = "Sounds";

    /// <summary>Number of placeholder levels (<see cref="PlaceholderLevels"/>), kept for exercising the level loop without gameplay.</summary>
    public const int PlaceholderLevelCount = 3;

    /// <summary>Keys that end a placeholder level from the keyboard while it is played.</summary>
    public const Key WinKey = Key.W;
    public const Key LoseKey = Key.L;

    /// <summary>The content folder shipped beside the program.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Reads every content file of <paramref name="contentFolder"/> (default: <see cref="DefaultContentFolder"/>) with
    /// <see cref="ContentFolder.Read"/>, registers the templates on <paramref name="runtime"/> and replaces its build
    /// list with the boot scene followed by <paramref name="levels"/> (default: the level files listed in "build.json",
    /// composed by <see cref="LevelComposer"/>). A refused content file is refused with a
    /// <see cref="ContentFileException"/> naming file, field and reason, before anything is changed.
    /// </summary>
    public static void Install(GameRuntime runtime, string? contentFolder = null, IReadOnlyList<SceneDefinition>? levels = null)
    {
        var content = ContentFolder.Read(contentFolder ?? DefaultContentFolder, withLevels: levels is null);
        content.ThrowIfRefused();
        Install(runtime, content, levels);
    }

    /// <summary>Installs content already read and found sound (see <see cref="Install(GameRuntime, string?, IReadOnlyList{SceneDefinition}?)"/>).</summary>
    /// <exception cref="ContentFileException">A file of <paramref name="content"/> is refused.</exception>
    public static void Install(GameRuntime runtime, ContentFolder content, IReadOnlyList<SceneDefinition>? levels = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(content);
        content.ThrowIfRefused();
        var settings = content.Settings!;
        var configs = content.Configs;
        var scenes = levels ?? LevelScenes(content);

        BuildSettings.Install(runtime, settings);
        General.DebugReadout.Of(runtime);
        runtime.Templates.Register(SystemTemplate.Name, root =>
        {
            SystemTemplate.AddFrameworkServices(root);
            SystemTemplate.AddService<System.Configs>(root).GeneralConfigs = configs;
        });
        ScreenTemplates.Register(runtime);
        Ui.HandCursorTemplate.Register(runtime);
        runtime.Templates.Register(ExamplePanel, BuildExamplePanel);
        Content.Templates.CameraManTemplate.Register(runtime.Templates);
        Content.Templates.GameplayTemplates.Register(runtime.Templates);
        Content.Templates.StreetTemplates.Register(runtime.Templates);

        runtime.BuildList.Clear();
        runtime.BuildList.Add(new SceneDefinition(BootSceneName, BuildBoot));
        runtime.BuildList.AddRange(scenes);
    }

    /// <summary>The level scenes of <paramref name="content"/>, in build order.</summary>
    public static IReadOnlyList<SceneDefinition> LevelScenes(ContentFolder content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return content.Levels.Select(l => LevelComposer.Scene(l.Level!, l.Entry)).ToList();
    }

    /// <summary>The level file <paramref name="entry"/> (relative to <paramref name="contentFolder"/>), read and checked now and composed by <see cref="LevelComposer"/>.</summary>
    /// <exception cref="ContentFileException">The file is refused.</exception>
    public static SceneDefinition LevelScene(string contentFolder, string entry) =>
        LevelComposer.Scene(LevelFileReader.Load(Path.Combine(contentFolder, entry), entry), entry);

    /// <summary>
    /// The small level with the whole game in it, outside the build list: the police demo, the fixture tests and
    /// the police bench play it.
    /// </summary>
    public const string PoliceFixtureFile = "demos/police-fixture.json";

    /// <summary>The police fixture level of <paramref name="contentFolder"/> (default: <see cref="DefaultContentFolder"/>).</summary>
    public static SceneDefinition PoliceFixture(string? contentFolder = null) => LevelScene(contentFolder ?? DefaultContentFolder, PoliceFixtureFile);

    /// <summary>The placeholder levels: a camera and the game-loop panel each, for exercising the loop without gameplay.</summary>
    public static IReadOnlyList<SceneDefinition> PlaceholderLevels() =>
        Enumerable.Range(1, PlaceholderLevelCount).Select(PlaceholderLevel).ToList();

    /// <summary>A level scene: the "System" object, the level's screens and HUD, the hand cursor, the sounds, then <paramref name="gameplay"/>.</summary>
    public static SceneDefinition Level(string name, Action<Scene> gameplay)
    {
        ArgumentNullException.ThrowIfNull(gameplay);
        return new SceneDefinition(name, scene =>
        {
            scene.Runtime.Templates.Instantiate(scene, SystemTemplate.Name);
            ScreenTemplates.InstantiateLevelUi(scene);
            scene.Runtime.Templates.Instantiate(scene, Ui.HandCursorTemplate.Name);
            scene.CreateObject(SoundsObject).AddComponent<Audio.GameSounds>();
            gameplay(scene);
        });
    }

    /// <summary>Placeholder level <paramref name="number"/>: a camera and the game-loop panel.</summary>
    public static SceneDefinition PlaceholderLevel(int number)
    {
        var background = PlaceholderBackgrounds[(number - 1) % PlaceholderBackgrounds.Length];
        return Level($"Placeholder {number}", scene =>
        {
            AddCamera(scene, background);
            scene.Runtime.Templates.Instantiate(scene, ExamplePanel);
        });
    }

    private static readonly Vector4[] PlaceholderBackgrounds =
    [
        new(0.36f, 0.6f, 0.86f, 1f),
        new(0.42f, 0.68f, 0.55f, 1f),
        new(0.74f, 0.56f, 0.42f, 1f),
    ];

    private static void BuildBoot(Scene scene)
    {
        AddCamera(scene, new Vector4(0.1f, 0.13f, 0.22f, 1f));
        scene.Runtime.Templates.Instantiate(scene, SystemTemplate.Name);
        scene.CreateObject("FirstScene").AddComponent<FirstScene>();
    }

    private static void AddCamera(Scene scene, Vector4 background)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.LocalPosition = new Vector3(0f, 10f, -12f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        cameraObject.AddComponent<Camera>().BackgroundColor = background;
    }

    // The game-loop panel: "Game Loop" while the level is played, and Win and Lose buttons bound to the panel.
    private static void BuildExamplePanel(SceneObject root)
    {
        var example = root.AddComponent<Example>();
        var canvasObject = UiObjects.CreateCanvas(root, "Canvas", 5).SceneObject;

        var middle = new Vector2(0.5f, 0.5f);
        var card = UiObjects.CreateImage(canvasObject, "Card", middle, new Vector2(0f, 120f), new Vector2(760f, 300f), new Color(0f, 0f, 0f, 0.3f), Sprite.Rounded, raycastTarget: false);
        example.Text = UiObjects.CreateLabel(card.SceneObject, "Text", middle, new Vector2(0f, 40f), new Vector2(720f, 130f), Example.PlayingText, 96f, Color.White);
        UiObjects.CreateLabel(card.SceneObject, "Hint", middle, new Vector2(0f, -80f), new Vector2(720f, 70f), $"placeholder level · {WinKey}: win · {LoseKey}: lose", 40f, Color.White.WithAlpha(0.85f));

        var bottom = new Vector2(0.5f, 0f);
        var buttonSize = new Vector2(380f, 160f);
        UiObjects.CreateButton(canvasObject, "WinButton", bottom, new Vector2(-230f, 260f), buttonSize, new Color(0.2f, 0.74f, 0.4f), "WIN", 70f, example.OnWin);
        UiObjects.CreateButton(canvasObject, "LoseButton", bottom, new Vector2(230f, 260f), buttonSize, new Color(0.9f, 0.3f, 0.28f), "LOSE", 70f, example.OnFail);

        root.AddComponent<PlaceholderKeys>().Panel = canvasObject;
    }

    /// <summary>
    /// The keyboard's way to end a placeholder level: the panel has two buttons, so Enter cannot tell which is meant.
    /// Acts only while the panel is up, that is while the level is played.
    /// </summary>
    private sealed class PlaceholderKeys : Behaviour
    {
        public SceneObject? Panel { get; set; }

        protected override void OnFrame()
        {
            var example = SceneObject.GetComponent<Example>();
            if (example is null || Panel is not { ActiveInHierarchy: true })
            {
                return;
            }
            if (Runtime.Input.GetKeyDown(WinKey))
            {
                example.OnWin();
            }
            else if (Runtime.Input.GetKeyDown(LoseKey))
            {
                example.OnFail();
            }
        }
    }
}
