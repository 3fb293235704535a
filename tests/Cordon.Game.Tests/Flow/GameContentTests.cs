/*
 * Checks what GameContent.Install leaves in a GameRuntime: the scenes of the build list, the
 * templates and the BuildSettings. One test installs the placeholder levels without a settings
 * folder. The others write a settings.json into a temporary folder, one with a value that must be
 * refused and one that is accepted with a custom level. xUnit makes a new instance for each test,
 * so each gets its own folder, and Dispose deletes it afterwards.
 */
using Cordon.Engine.Content;
using _Project.Scripts;
using Cordon.Engine.Core;
using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;
using Template.Scripts.Levels;
using Template.Scripts.Settings;
using Template.Scripts.Ui;

namespace Cordon.Game.Tests.Flow;

public sealed class GameContentTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cordon-content-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Install_fills_the_build_list_and_the_system_template_carries_the_game_services()
    {
        var runtime = new GameRuntime();
        GameContent.Install(runtime, levels: GameContent.PlaceholderLevels());

        // The boot scene takes index 0, hence the 1 added here, and LoadScene(1) below opens the
        // first level.
        Assert.Equal(1 + GameContent.PlaceholderLevelCount, runtime.SceneCount);
        Assert.Equal(GameContent.BootSceneName, runtime.BuildList[0].Name);
        Assert.True(runtime.Templates.Contains(SystemTemplate.Name));
        Assert.All(new[] { ScreenTemplates.StartScreen, ScreenTemplates.FinishScreens, ScreenTemplates.Hud, ScreenTemplates.SettingsPanel },
            name => Assert.True(runtime.Templates.Contains(name)));
        Assert.Matches("^[a-z0-9]{12}$", BuildSettings.Of(runtime).AttributionToken);

        runtime.LoadScene(1);
        runtime.Tick(0.02f);
        var container = runtime.Scene.FindFirst<MonoDI>()!;
        // The comparison is ordered, so moving a service within the container fails here just as
        // adding or dropping one does.
        Assert.Equal(
            ["MonoDI", "WaitSystem", "SceneProgression", "AnalyticsHandler", "MoneySystem", "Configs"],
            container.Injectables.OfType<Behaviour>().Select(b => b.GetType().Name));
        Assert.NotNull(runtime.Scene.FindFirst<_Project.Scripts.System.Configs>());
    }

    [Fact]
    public void A_bad_settings_file_is_refused_before_anything_is_installed()
    {
        File.WriteAllText(Path.Combine(_folder, "settings.json"), """{ "AttributionToken": "Not-A-Token" }""");
        var runtime = new GameRuntime();
        // A scene already in the list shows whether a refused install touched anything: clearing
        // or appending before the settings are checked would break the comparison with [keep].
        var keep = new SceneDefinition("kept", _ => { });
        runtime.BuildList.Add(keep);

        var failure = Assert.Throws<ContentFileException>(() => GameContent.Install(runtime, _folder));

        Assert.Equal("AttributionToken", failure.Field);
        Assert.EndsWith("settings.json", failure.File, StringComparison.Ordinal);
        Assert.Equal([keep], runtime.BuildList);
        Assert.False(runtime.Templates.Contains(SystemTemplate.Name));
    }

    [Fact]
    public void Levels_given_to_install_follow_the_boot_scene()
    {
        File.WriteAllText(Path.Combine(_folder, "settings.json"), """{ "PrivacyPolicyUrl": "https://example.org/privacy" }""");
        var runtime = new GameRuntime();
        var level = GameContent.Level("custom", scene => scene.CreateObject("Gameplay"));

        GameContent.Install(runtime, _folder, [level]);
        runtime.LoadScene(1);
        runtime.Tick(0.02f);

        // The boot scene plus the one level passed in: a given list replaces the placeholder
        // levels.
        Assert.Equal(2, runtime.SceneCount);
        Assert.Equal("", BuildSettings.Of(runtime).AttributionToken);
        Assert.NotNull(runtime.Scene.FindObject("Gameplay"));
        // The level's own delegate creates only Gameplay, so the handler and the menu have to come
        // from what the game adds around it.
        Assert.NotNull(runtime.Scene.FindFirst<FinishLevelHandler>());
        Assert.NotNull(runtime.Scene.FindFirst<StartMenu>());
    }
}
