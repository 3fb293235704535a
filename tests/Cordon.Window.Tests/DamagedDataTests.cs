/*
 * Starts the program on a data folder whose files are unusable or partly wrong, and expects a
 * normal exit after a few frames. Each test fills the data subfolder before the run, then reads
 * the error output for what the player is told and the folder for what was kept, replaced or
 * copied aside.
 */
using Cordon.Tests.Shared;
using Cordon.Window.Tests.Support;

namespace Cordon.Window.Tests;

/// <summary>The app started on a data folder a player's system or an attacker has damaged: it starts, plays and says what it set aside.</summary>
[Collection(AppCollection.Name)]
public sealed class DamagedDataTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cordon-damaged-data-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Only the path: each test creates the folder itself before putting files in it.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

    [WindowFact]
    public void Named_pipes_in_place_of_the_data_files_never_block_the_start()
    {
        Directory.CreateDirectory(Data);
        foreach (string name in new[] { "prefs.json", "events.jsonl", "window.json" })
        {
            // Opening a pipe for reading normally waits for a writer, and none ever comes here, so
            // an ordinary open would hang the start.
            SpecialFiles.Make(SpecialFiles.Fifo, Path.Combine(Data, name));
        }
        string shot = Path.Combine(_folder, "shot.png");

        var result = AppProcess.Run(["--frames", "30", "--screenshot", shot, "--data-dir", Data], needsDisplay: true);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var lines = result.Error.Split('\n').Where(l => l.Contains("named pipe", StringComparison.Ordinal)).ToList();
        // Three lines in all and each path found among them: one message for each file.
        Assert.Equal(3, lines.Count);
        Assert.All(new[] { "prefs.json", "events.jsonl", "window.json" }, name => Assert.Contains(lines, l => l.Contains(Path.Combine(Data, name), StringComparison.Ordinal)));
        Assert.True(Png.Read(shot).DistinctColours() > 50, "the level was not drawn");
        // A pipe reports length 0, so a positive length means a regular file has taken its place.
        Assert.True(new FileInfo(Path.Combine(Data, "window.json")).Length > 0, "the window size was not saved over the pipe");
    }

    [WindowFact]
    public void One_bad_value_costs_only_itself_and_the_player_is_told_in_one_line()
    {
        Directory.CreateDirectory(Data);
        string prefs = Path.Combine(Data, "prefs.json");
        // The file is well-formed JSON, so the values can be judged one by one instead of the
        // whole file being dropped.
        File.WriteAllText(prefs, """{ "CurrentScene": 3, "TotalFinishedScenes": 2, "PlayerMoney": 1e10, "Tutorial": 1 }""");

        var result = AppProcess.Run(["--frames", "10", "--data-dir", Data], needsDisplay: true);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        // The damaged copy's path begins with the path of prefs.json, so a second line naming only
        // the copy would fail this too.
        string line = Assert.Single(result.Error.Split('\n'), l => l.Contains(prefs, StringComparison.Ordinal));
        string copy = Assert.Single(Directory.GetFiles(Data, "prefs.json.damaged-*"));
        Assert.Contains(copy, line, StringComparison.Ordinal);
        Assert.Contains("PlayerMoney", line, StringComparison.Ordinal);
        // Read after the run: the good values must still be in prefs.json itself, not just in the
        // copy.
        string kept = File.ReadAllText(prefs);
        Assert.Contains("\"CurrentScene\": 3", kept, StringComparison.Ordinal);
        Assert.Contains("\"TotalFinishedScenes\": 2", kept, StringComparison.Ordinal);
        Assert.DoesNotContain("1e10", kept, StringComparison.Ordinal);
    }
}
