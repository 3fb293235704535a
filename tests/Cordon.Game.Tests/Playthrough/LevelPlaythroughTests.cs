using Cordon.Engine.Preferences;

namespace Cordon.Game.Tests.Playthrough;

public class LevelPlaythroughTests
{
    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        var files = LevelRun.LevelFiles;
        for (int i = 0; i < files.Count; i++)
        {
            data.Add(i + 1, files[i]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_won_by_its_solution(int index, string file)
    {
        var run = new LevelRun(new MemoryPreferences()).Load(index);

        run.Play(LevelRun.SolutionOf(file));

        Assert.True(run.WinScreenShown, $"{file}: {run.Describe()}");
        Assert.Equal([true], run.Finishes.Select(f => f.IsWin));
        Assert.Equal(CharacterState.Win, run.PoliceMan.State);
        Assert.Empty(run.Errors);
    }
}
