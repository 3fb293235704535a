/*
 * Checks which level is loaded, what is stored and which events are sent at boot, after a win and
 * on a replay. Two preferences drive it: the current level, a build index that may go one past the
 * last level, and the total, which goes on counting and names the level in the events. Tests store
 * these values, load a scene, call LoadNextScene or ReloadScene and then tick, since the new scene
 * is active only after a further frame. Events are compared by position, oldest first.
 */
using Cordon.Engine.Rendering;
using Cordon.Engine.Sdk;
using Template.Scripts.Levels;
using Template.Scripts.Settings;

namespace Cordon.Framework.Tests.Levels;

public class SceneProgressionTests
{
    /// <summary>
    /// Status codes of the progression events; Undefined is the one a replay sends.
    /// </summary>
    private const int Start = 1;
    private const int Complete = 2;
    private const int Undefined = 0;

    private const string Current = SceneProgression.CurrentSceneKey;
    private const string Total = SceneProgression.TotalFinishedScenesKey;

    /// <summary>Five scenes (boot and four levels); the boot scene carries FirstScene.</summary>
    private static FlowFixture FiveScenes(int seed = 1) =>
        FlowFixture.Create(5, (scene, index) =>
        {
            // Only the boot scene gets FirstScene, so loading a level directly by its index skips
            // the boot steps.
            if (index == 0)
            {
                scene.CreateObject("FirstScene").AddComponent<FirstScene>();
            }
        }, seed);

    private static void Boot(FlowFixture fixture)
    {
        // Load already runs one frame of the boot scene. Boot spreads its work over several
        // frames, hence the wait for the scene to change, which fails after 10 more.
        fixture.Load(0);
        fixture.TickUntil(() => fixture.Runtime.ActiveSceneIndex != 0, 10);
    }

    [Fact]
    public void First_launch_boots_into_level_1_and_reports_its_start_as_level_1_but_nothing_from_the_boot_scene()
    {
        var fixture = FiveScenes();
        fixture.Load(0);
        Assert.Empty(fixture.Progressions());

        fixture.TickUntil(() => fixture.Runtime.ActiveSceneIndex != 0, 10);

        Assert.Equal(1, fixture.Runtime.ActiveSceneIndex);
        Assert.Equal([(Start, "0001")], fixture.Progressions());
        // The level falls back to 1 without being written, so the key still does not exist after
        // the first launch.
        Assert.False(fixture.Runtime.Preferences.HasKey(Current));
    }

    /// <summary>
    /// Levels have build indices 1 to 4. A stored value below that becomes 1 and one above becomes
    /// 4, so 12 loads level 4 and is stored as 4. Null stands for a missing key, which boots level
    /// 1 and stays missing.
    /// </summary>
    [Theory]
    [InlineData(null, 1, null)]
    [InlineData(0, 1, 1)]
    [InlineData(-7, 1, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(3, 3, 3)]
    [InlineData(4, 4, 4)]
    [InlineData(5, 4, 4)]
    [InlineData(12, 4, 4)]
    public void Boot_brings_the_stored_level_into_the_level_range(int? stored, int loaded, int? storedAfter)
    {
        var fixture = FiveScenes();
        if (stored is int value)
        {
            fixture.SetPref(Current, value);
        }

        Boot(fixture);

        Assert.Equal(loaded, fixture.Runtime.ActiveSceneIndex);
        // HasKey is asked first because Pref returns a fallback number for a missing key, which
        // could not be told from a stored one.
        Assert.Equal(storedAfter, fixture.Runtime.Preferences.HasKey(Current) ? fixture.Pref(Current) : null);
    }

    /// <summary>
    /// In these rows the stored current goes up by one only if it equals the active index: 3 and 3
    /// give 4, while active 2 with current 4 stays at 4. The result is the level to load, until it
    /// reaches 5, past the last level; then a random level is drawn, or level 4 is loaded if
    /// finalRandom is false. The total goes up by one in every row.
    /// </summary>
    [Theory]
    // active index, stored current, stored total, final random → loaded (0: random 1..4), current after, total after
    [InlineData(1, 1, 1, true, 2, 2, 2)]
    [InlineData(2, 4, 7, true, 4, 4, 8)]
    [InlineData(3, 3, 3, false, 4, 4, 4)]
    [InlineData(4, 4, 4, true, 0, 5, 5)]
    [InlineData(4, 4, 4, false, 4, 5, 5)]
    [InlineData(2, 5, 9, true, 0, 5, 10)]
    [InlineData(2, 5, 9, false, 4, 5, 10)]
    public void Leaving_a_won_level_reports_the_level_just_played_counts_it_and_loads_the_next(
        int active, int current, int total, bool finalRandom, int loaded, int currentAfter, int totalAfter)
    {
        var fixture = FiveScenes();
        fixture.SetPref(Current, current);
        fixture.SetPref(Total, total);
        fixture.Load(active);

        fixture.Progression.LoadNextScene(finalRandom);
        fixture.Tick();

        // Entry 0 is the start sent by Load above. The completion follows with the total from
        // before the win, and the next level's start comes last with the raised total.
        Assert.Equal((Complete, ProgressionString(total)), fixture.Progressions()[1]);
        Assert.Equal(currentAfter, fixture.Pref(Current));
        Assert.Equal(totalAfter, fixture.Pref(Total));
        if (loaded == 0)
        {
            // A drawn level is not known in advance, so only its range is checked.
            Assert.InRange(fixture.Runtime.ActiveSceneIndex, 1, 4);
        }
        else
        {
            Assert.Equal(loaded, fixture.Runtime.ActiveSceneIndex);
        }
        Assert.Equal((Start, ProgressionString(totalAfter)), fixture.Progressions()[2]);
    }

    [Fact]
    public void Walking_four_levels_enters_the_random_phase_where_every_win_draws_a_level_and_counts_on()
    {
        // The seed is fixed because the test later expects the draws to cover all four levels.
        var fixture = FiveScenes(seed: 7);
        Boot(fixture);
        for (int level = 1; level <= 4; level++)
        {
            Assert.Equal(level, fixture.Runtime.ActiveSceneIndex);
            fixture.Progression.LoadNextScene(true);
            fixture.Tick();
        }
        // Four wins take both values from 1 to 5. For the current level, 5 is one past the last
        // build index and marks the random phase.
        Assert.Equal(5, fixture.Pref(Current));
        Assert.Equal(5, fixture.Pref(Total));
        Assert.Contains((Complete, "0004"), fixture.Progressions());

        var drawn = new HashSet<int>();
        for (int win = 0; win < 40; win++)
        {
            // Records the level about to be won, so the one drawn by the last win is not in the
            // set.
            drawn.Add(fixture.Runtime.ActiveSceneIndex);
            fixture.Progression.LoadNextScene(true);
            fixture.Tick();
            Assert.InRange(fixture.Runtime.ActiveSceneIndex, 1, 4);
        }

        Assert.Equal(5, fixture.Pref(Current));
        // 40 wins on top of 5 give 45, while the current level stays at 5 throughout.
        Assert.Equal(45, fixture.Pref(Total));
        Assert.Equal([1, 2, 3, 4], drawn.Order());
        Assert.Equal((Start, "0045"), fixture.Progressions()[^1]);
    }

    [Fact]
    public void In_the_random_phase_boot_and_replay_play_the_last_level_and_store_it()
    {
        var fixture = FiveScenes();
        fixture.SetPref(Current, 5);
        fixture.SetPref(Total, 9);
        Boot(fixture);
        Assert.Equal(4, fixture.Runtime.ActiveSceneIndex);
        // Boot writes the limited value back, so 5 is gone from the store and has to be set again
        // for the second half.
        Assert.Equal(4, fixture.Pref(Current));

        // A drawn level that is lost: the replay loads the last level, not the one lost.
        fixture.SetPref(Current, 5);
        fixture.Load(2);
        fixture.Progression.ReloadScene();
        fixture.Tick();

        Assert.Equal(4, fixture.Runtime.ActiveSceneIndex);
        Assert.Equal(4, fixture.Pref(Current));
        Assert.Equal(9, fixture.Pref(Total));
        // In order: the start after boot, the start of scene 2, the replay, and the start of the
        // reloaded level. The total stays 9 because a loss does not count.
        Assert.Equal([(Start, "0009"), (Start, "0009"), (Undefined, "0009"), (Start, "0009")], fixture.Progressions());
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    public void Replay_reloads_the_stored_level_and_reports_a_restart_never_a_start_status(int stored, int loaded)
    {
        var fixture = FiveScenes();
        fixture.SetPref(Total, 6);
        fixture.Load(3);
        // Stored after the load, so that ReloadScene is what meets the value out of range. It
        // loads level 1 for 0 and -2 and stores 1 as well.
        fixture.SetPref(Current, stored);

        fixture.Progression.ReloadScene();
        fixture.Tick();

        Assert.Equal(loaded, fixture.Runtime.ActiveSceneIndex);
        Assert.Equal(loaded, fixture.Pref(Current));
        Assert.Equal((Undefined, "0006"), fixture.Progressions()[1]);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_build_list_without_levels_loads_nothing_and_says_why()
    {
        // With a single scene there is no build index 1 to go to. Boot has to stay where it is and
        // log an error.
        var fixture = FlowFixture.Create(1, (scene, _) => scene.CreateObject("FirstScene").AddComponent<FirstScene>());
        fixture.Load(0);
        fixture.Tick(5);

        Assert.Equal(0, fixture.Runtime.ActiveSceneIndex);
        Assert.Contains(fixture.Errors, e => e.Contains("no level at build index", StringComparison.Ordinal));
    }

    [Fact]
    public void Boot_starts_the_app_events_sdk_then_quality_then_frame_rate_then_loads()
    {
        var fixture = FiveScenes();
        // Has to be installed before the boot scene loads, since boot takes the attribution token
        // from it.
        BuildSettings.Install(fixture.Runtime, new BuildSettings("abcdef123456", ""));
        var quality = QualitySettings.Of(fixture.Runtime);
        // Starts from a value other than the expected one, so the later check shows that boot
        // applied the quality.
        quality.Shadows = ShadowQuality.None;

        fixture.Load(0);
        Assert.False(fixture.Sdk.AppEvents.IsInitialized);

        // Boot takes one step per frame: none of this after the first, the SDKs and the quality in
        // the second, the frame rate and the load request in the third. The checks between the
        // ticks pin that order.
        fixture.Tick();
        Assert.True(fixture.Sdk.AppEvents.IsInitialized);
        Assert.Equal(ShadowQuality.HardAndSoft, quality.Shadows);
        Assert.NotEqual(FirstScene.TargetFrameRate, quality.TargetFrameRate);
        var started = fixture.Sdk.Attribution.Started!;
        Assert.Equal(("abcdef123456", AttributionEnvironment.Production, true), (started.AppToken, started.Environment, started.AllowSuppressLogLevel));
        Assert.Equal((AttributionLogLevel.Info, true), (started.LogLevel, started.SendInBackground));
        Assert.NotNull(fixture.Scene.FindObject(FirstScene.AttributionObjectName)!.GetComponent<AttributionComponent>());

        fixture.Tick();
        Assert.Equal(FirstScene.TargetFrameRate, quality.TargetFrameRate);
        Assert.True(fixture.Runtime.IsSceneLoadPending);
    }

    [Fact]
    public void An_empty_attribution_token_skips_attribution_and_an_initialised_app_events_sdk_is_activated()
    {
        var fixture = FiveScenes();
        // Initialised ahead of boot, so boot has to activate the SDK instead. A second
        // "initialize" entry in the journal would mean that boot had initialised it again.
        fixture.Sdk.AppEvents.Initialize();

        Boot(fixture);

        Assert.Null(fixture.Sdk.Attribution.Started);
        Assert.Empty(fixture.Entries(AttributionSdk.SdkName, "start"));
        Assert.Single(fixture.Entries(AppEventsSdk.SdkName, "initialize"));
        Assert.Single(fixture.Entries(AppEventsSdk.SdkName, "activate_app"));
    }

    /// <summary>
    /// Pads to four digits as the events do, so 9 becomes "0009" and 45 becomes "0045"; the
    /// invariant culture keeps the machine's settings out of it.
    /// </summary>
    private static string ProgressionString(int level) => level.ToString("0000", System.Globalization.CultureInfo.InvariantCulture);
}
