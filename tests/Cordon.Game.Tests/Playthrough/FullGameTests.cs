/*
 * Plays the whole game in one runtime, from the boot scene through every level in build order and
 * one further level of the random phase. Progress goes to a temporary data folder, which is read
 * back at the end to compare the stored counters and the journal of analytics events with the
 * number of wins.
 */
using _Project.Scripts.Ui;
using Cordon.Engine.Core;
using Cordon.Engine.Input;
using Cordon.Engine.Preferences;
using Cordon.Engine.Sdk;
using Cordon.Game.Tests.Flow;
using Template.Scripts.Levels;
using Template.Scripts.Monetization;

namespace Cordon.Game.Tests.Playthrough;

public sealed class FullGameTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("cordon-game-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static void Press(LevelRun run, Key key)
    {
        run.Runtime.Input.SetKey(key, true);
        run.Tick();
        run.Runtime.Input.SetKey(key, false);
        run.Tick();
    }

    /// <summary>
    /// Opens the folder afresh, so the values are those that reached the disk and not the ones the
    /// running game holds in memory.
    /// </summary>
    private Dictionary<string, int> StoredOnDisk() =>
        FilePreferences.Open(_data, new Cordon.Engine.Diagnostics.Log()).Snapshot().ToDictionary(p => p.Key, p => p.Value);

    private List<string> Events() => EventJournal.ReadFile(Path.Combine(_data, EventJournal.FileName))
        .Where(e => e.GetProperty("sdk").GetString() == "progression-analytics" && e.TryGetProperty("progression01", out _))
        .Select(e => $"{e.GetProperty("status").GetString()} {e.GetProperty("progression01").GetString()}")
        .ToList();

    [Fact]
    public void Boot_then_every_level_won_in_order_then_the_random_phase_with_progress_stored()
    {
        // The callback runs before the game content is installed, so the SDK services are set up
        // with the recording launcher first.
        var run = new LevelRun(new RuntimeOptions { DataFolder = _data, Seed = 5 }, r => SdkServices.Of(r, new RecordingLauncher()));
        int levels = LevelRun.LevelFiles.Count;

        run.Runtime.LoadScene(0);
        for (int i = 0; i < 10 && run.Runtime.ActiveSceneIndex != 1; i++)
        {
            run.Tick();
        }
        Assert.Equal(1, run.Runtime.ActiveSceneIndex);

        for (int index = 1; index <= levels + 1; index++)
        {
            int playing = run.Runtime.ActiveSceneIndex;
            // Past the last level the next one is random, so the expected value is the actual one
            // and only the range check below counts.
            Assert.Equal(index <= levels ? index : playing, playing);
            Assert.InRange(playing, 1, levels);
            run.Hook();
            run.Play(LevelRun.SolutionOf(LevelRun.LevelFiles[playing - 1]));
            Assert.True(run.WinScreenShown, $"build index {playing}: {run.Describe()}");
            // The win screen's only button: next level.
            Press(run, Key.Enter);
            run.Tick();
        }

        Assert.InRange(run.Runtime.ActiveSceneIndex, 1, levels);
        var stored = StoredOnDisk();
        // With 20 levels there are 21 wins: the stored scene is 21, the finished total 22 and the
        // money 20 * 21 = 420.
        Assert.Equal(levels + 1, stored[SceneProgression.CurrentSceneKey]);
        Assert.Equal(levels + 2, stored[SceneProgression.TotalFinishedScenesKey]);
        Assert.Equal(20 * (levels + 1), stored[MoneySystem.PlayerMoneyPrefsId]);
        Assert.Equal(1, stored[ClickTutorialUi.TutorialPrefsId]);

        var expected = new List<string>();
        for (int n = 1; n <= levels + 1; n++)
        {
            expected.Add($"Start {n:0000}");
            expected.Add($"Complete {n:0000}");
        }
        // The last Enter has started one more level that is not played, so its Start has no
        // Complete.
        expected.Add($"Start {levels + 2:0000}");
        Assert.Equal(expected, Events());
        Assert.Empty(run.Errors);
    }
}
