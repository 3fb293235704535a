using Cordon.Engine.Core;
using Template.Scripts.Analytics;
using Template.Scripts.DI;

namespace Template.Scripts.Levels;

/// <summary>
/// The scene's progression service on the system object: loads scenes by build index (the level to play at boot,
/// the next one after a win, the same one again after a loss) and keeps the player's progress in stored
/// preferences. Every injected component receives it in its inherited <c>SceneProgression</c> field.
/// <para>
/// Build index 0 is the boot scene, 1 to N − 1 the levels in playing order (N scenes in the build list).
/// "CurrentScene" is the build index that boot and replay load; once the last level is passed it holds N or more
/// (the random phase, in which every win draws a level). "TotalFinishedScenes" is the number of the level being
/// played, counting from 1; it never goes back. Both are read and written through on every access.
/// </para>
/// </summary>
public partial class SceneProgression : InjectedMono
{
    public const string CurrentSceneKey = "CurrentScene";
    public const string TotalFinishedScenesKey = "TotalFinishedScenes";

    [Inject]
    private AnalyticsHandler? _analytics;

    /// <summary>Stored build index of the level that boot and replay load (default 1).</summary>
    public int CurrentScene
    {
        get => Runtime.Preferences.GetInt(CurrentSceneKey, 1);
        set => Runtime.Preferences.SetInt(CurrentSceneKey, value);
    }

    /// <summary>Stored number of the level being played, from 1 (default 1).</summary>
    public int TotalFinishedScenes
    {
        get => Runtime.Preferences.GetInt(TotalFinishedScenesKey, 1);
        set => Runtime.Preferences.SetInt(TotalFinishedScenesKey, value);
    }

    /// <summary>Number of scenes in the build list (N), the boot scene included.</summary>
    public int SceneCount => Runtime.SceneCount;

    /// <summary>Reports the level start in a level scene (build index 1 or more); the boot scene reports nothing.</summary>
    public override void OnSyncAfterStart()
    {
        if (Runtime.ActiveSceneIndex >= 1)
        {
            _analytics?.LevelStart(TotalFinishedScenes);
        }
    }

    /// <summary>End of boot: loads the stored level, brought into 1 .. N − 1 first (and stored so).</summary>
    public void LoadNextSceneFromFirstScene()
    {
        ReplayState.BuildIndex = -1;
        int count = SceneCount;
        if (CurrentScene >= count)
        {
            CurrentScene = count - 1;
        }
        if (CurrentScene <= 0)
        {
            CurrentScene = 1;
        }
        Load(CurrentScene);
    }

    /// <summary>
    /// Leaves a won level: reports the finish of the level just played, counts it, moves "CurrentScene" on to the
    /// next build index (never back) and loads it; after the last level loads a random level 1 .. N − 1 when
    /// <paramref name="isFinalRandom"/>, otherwise the last level again.
    /// </summary>
    public void LoadNextScene(bool isFinalRandom)
    {
        StoreLevelPassed();
        int count = SceneCount;
        if (CurrentScene < count)
        {
            Load(CurrentScene);
        }
        else if (isFinalRandom)
        {
            Load(count > 1 ? Runtime.Random.Range(1, count) : count - 1);
        }
        else
        {
            Load(count - 1);
        }
    }

    /// <summary>
    /// What leaving a won level stores, without loading anything: reports the finish of the level just played,
    /// counts it and moves "CurrentScene" on to the next build index (never back). <see cref="LoadNextScene"/> does
    /// this first; a program ending on the win screen does it alone, so that the won level is not offered again.
    /// </summary>
    public void StoreLevelPassed()
    {
        if (IsReplay)
        {
            // A won level played again from the level list: the progress stays where it is.
            _analytics?.LevelFinish(LevelNumber);
            ReplayState.BuildIndex = -1;
            return;
        }
        _analytics?.LevelFinish(TotalFinishedScenes);
        TotalFinishedScenes = TotalFinishedScenes + 1;
        int next = Runtime.ActiveSceneIndex + 1;
        if (CurrentScene < next)
        {
            CurrentScene = next;
        }
    }

    /// <summary>
    /// Replays after a loss: reports the restart and loads the stored "CurrentScene" (the last level in the random
    /// phase, whatever level was drawn), storing N − 1 in the random phase and 1 for a stored value of 0 or below.
    /// </summary>
    public void ReloadScene()
    {
        if (IsReplay)
        {
            // A won level played again from the level list is tried again, not the level reached.
            _analytics?.Restart(LevelNumber);
            Load(Runtime.ActiveSceneIndex);
            return;
        }
        int count = SceneCount;
        if (CurrentScene >= count)
        {
            CurrentScene = count - 1;
        }
        // A stored value of 0 or below names no level; boot makes the same repair.
        if (CurrentScene <= 0)
        {
            CurrentScene = 1;
        }
        _analytics?.Restart(TotalFinishedScenes);
        Load(CurrentScene);
    }

    /// <summary>
    /// Whether the level at <paramref name="buildIndex"/> may be chosen from the level list: a level already won (below
    /// "CurrentScene", every level once the random phase is reached) or the one to play next ("CurrentScene").
    /// </summary>
    public bool IsLevelOpen(int buildIndex) => buildIndex >= 1 && buildIndex < SceneCount && buildIndex <= Math.Max(CurrentScene, 1);

    /// <summary>
    /// Plays the level at <paramref name="buildIndex"/> chosen from the level list, when it is open
    /// (<see cref="IsLevelOpen"/>). The stored progress is left as it is: a won level played again is a replay
    /// (<see cref="IsReplay"/>), whose win counts nothing and leads on to the level reached and whose loss tries it
    /// again. Returns whether the level loads.
    /// </summary>
    public bool PlayLevel(int buildIndex)
    {
        if (!IsLevelOpen(buildIndex))
        {
            Runtime.Log.Warning($"SceneProgression: level {buildIndex} is not open yet; the level list offers levels 1 to {Math.Clamp(CurrentScene, 1, SceneCount - 1)}");
            return false;
        }
        ReplayState.BuildIndex = buildIndex < CurrentScene ? buildIndex : -1;
        Load(buildIndex);
        return true;
    }

    /// <summary>
    /// Marks the level at <paramref name="buildIndex"/> as chosen for this run whatever the stored progress (a level
    /// named when the program starts), before it is loaded: it is then played as a level chosen again from the list
    /// is, showing its own number; its win stores nothing and leads on to the level reached, its loss tries it again.
    /// </summary>
    public static void ChooseForRun(GameRuntime runtime, int buildIndex)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.GetGlobal(static () => new Replay()).BuildIndex = buildIndex;
    }

    /// <summary>Whether the level being played is a won level played again from the level list, or a level chosen for the run (<see cref="ChooseForRun"/>).</summary>
    public bool IsReplay => Runtime.ActiveSceneIndex >= 1 && ReplayState.BuildIndex == Runtime.ActiveSceneIndex;

    /// <summary>
    /// The number the screens show for the level being played: "TotalFinishedScenes", or for a won level played
    /// again from the level list its own place in the build list.
    /// </summary>
    public int LevelNumber => IsReplay ? Runtime.ActiveSceneIndex : TotalFinishedScenes;

    private Replay ReplayState => Runtime.GetGlobal(static () => new Replay());

    // Which level the list chose to play again, for the run: it outlives the scene it was chosen in.
    private sealed class Replay
    {
        public int BuildIndex { get; set; } = -1;
    }

    // A build list without levels cannot be played; the scene stays and says why instead of failing the frame.
    private void Load(int buildIndex)
    {
        int count = SceneCount;
        if (buildIndex < 1 || buildIndex >= count)
        {
            Runtime.Log.Error($"SceneProgression: no level at build index {buildIndex}; the build list has {count} scene(s), levels from index 1");
            return;
        }
        Runtime.LoadScene(buildIndex);
    }
}
