/*
 * Runs LevelChecker.CheckAll on small content folders written to disk and compares its exit code
 * and report text. The constructor writes a sound settings.json, each test adds a build list and
 * the files it names, and Dispose removes the folder. Most level files are
 * LevelFileReaderTests.Valid, unchanged or edited by its Apply method, so a change to that text
 * reaches these tests too.
 */
using _Project.Scripts.Levels;

namespace Cordon.Game.Tests.Levels;

public sealed class LevelCheckerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so cases never see each other's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("cordon-levels-").FullName;

    public LevelCheckerTests()
    {
        // Counts as one of the checked files in the totals the tests expect.
        Write("settings.json", """{ "PrivacyPolicyUrl": "https://example.org/privacy" }""");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file; the damaged solution and
    /// settings cases rely on the overwrite.
    /// </summary>
    private void Write(string name, string text)
    {
        string path = Path.Combine(_folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void Sound_content_passes_with_exit_code_0()
    {
        Write("build.json", """{ "scenes": ["Boot", "levels/a.json"] }""");
        Write("levels/a.json", LevelFileReaderTests.Valid);
        var output = new StringWriter();

        Assert.Equal(0, LevelChecker.CheckAll(_folder, output));
        Assert.Contains("ok      levels/a.json", output.ToString());
        Assert.Contains("  levels/a.json: unproven (no solution levels/solutions/a.json)", output.ToString());
        // The three files are settings.json, build.json and levels/a.json. A level without a
        // solution is reported as unproven but leaves the exit code at 0.
        Assert.Contains("all 3 files sound; 0 of 1 levels proven; 1 without a solution", output.ToString());
    }

    [Fact]
    public void Each_broken_file_is_listed_with_its_problems_and_the_sound_ones_still_pass()
    {
        Write("build.json", """{ "scenes": ["Boot", "levels/good.json", "levels/bad.json", "levels/gone.json", "levels/tuning.json"] }""");
        Write("levels/good.json", LevelFileReaderTests.Valid);
        // Two edits in a row give one file with two independent problems, which is the count the
        // report must show.
        Write("levels/bad.json", LevelFileReaderTests.Apply(LevelFileReaderTests.Apply(LevelFileReaderTests.Valid, "-finish"), "crimePlaces=[]"));
        Write("levels/tuning.json", "{ \"name\": ");
        Write("GeneralConfigs.json", """{ "MaxTearStrain": 9 }""");
        var output = new StringWriter();

        int code = LevelChecker.CheckAll(_folder, output);

        string text = output.ToString();
        Assert.Equal(1, code);
        Assert.Contains("ok      levels/good.json", text);
        Assert.Contains("BROKEN  levels/bad.json (2 problems)", text);
        Assert.Contains("  levels/bad.json: crimePlaces: needs at least one crime place", text);
        Assert.Contains("  levels/bad.json: finish: is missing", text);
        Assert.Contains("  levels/gone.json: cannot be read", text);
        Assert.Contains("  levels/tuning.json: is not valid JSON", text);
        Assert.Contains("  GeneralConfigs.json: MaxTearStrain: is 9, must be from 1.1 to 3", text);
        // Seven files are checked: settings, build list, tuning and the four listed levels, with
        // the absent gone.json counted. Refused are bad, gone, tuning.json and
        // GeneralConfigs.json.
        Assert.Contains("4 of 7 files refused", text);
        Assert.DoesNotContain("proofs", text);
    }

    /// <summary>
    /// The expected problem leaves out the file name, which the test puts in front. Paths are
    /// compared after normalising: levels/./a.json and levels//a.json both repeat levels/a.json,
    /// yet the message quotes them as written.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": ["levels/a.json"] }""", "scenes[0]: is \"levels/a.json\": index 0 is the boot scene")]
    [InlineData("""{ "scenes": ["Boot"] }""", "scenes: must list the boot scene and at least one level")]
    [InlineData("""{ "scenes": ["Boot", "../a.json"] }""", "scenes[1]: \"../a.json\" must be a path inside the content folder")]
    [InlineData("""{ "scenes": ["Boot", "levels/a.json", "levels/a.json"] }""", "scenes[2]: \"levels/a.json\" is listed twice")]
    [InlineData("""{ "levels": ["levels/a.json"] }""", "scenes: is missing")]
    [InlineData("""{ "scenes": ["Boot", "levels/a.json", "levels/./a.json"] }""", "scenes[2]: \"levels/./a.json\" is listed twice")]
    [InlineData("""{ "scenes": ["Boot", "levels/a.json", "levels//a.json"] }""", "scenes[2]: \"levels//a.json\" is listed twice")]
    [InlineData("""{ "scenes": ["Boot", "levels/a.json", "/etc/passwd"] }""", "scenes[2]: \"/etc/passwd\" must be a path inside the content folder")]
    [InlineData("""{ "scenes": ["Boot", "levels/a.json"], "scenes": ["Boot"] }""", "scenes: is given twice")]
    public void A_broken_build_list_stops_the_check(string build, string problem)
    {
        Write("build.json", build);
        // The level is sound, so the refusal can only come from the build list.
        Write("levels/a.json", LevelFileReaderTests.Valid);
        var output = new StringWriter();

        Assert.Equal(1, LevelChecker.CheckAll(_folder, output));
        Assert.Contains("build.json: " + problem, output.ToString());
    }

    [Theory]
    [InlineData("device", "levels/b.json: is a device, not a regular file")]
    [InlineData("pipe", "levels/b.json: is a named pipe (FIFO), not a regular file")]
    [InlineData("huge", "levels/b.json: is 4194305 bytes long, more than the 4194304 bytes such a file may hold")]
    [InlineData("folder", "levels/b.json: is a directory, not a regular file")]
    [InlineData("truncated solution", "levels/solutions/a.json: is not valid JSON")]
    [InlineData("bad solution", "levels/solutions/a.json: segments[0].stick: is longer than 1")]
    [InlineData("settings", "settings.json: PrivacyPolicyUrl: 'file:///usr/bin/id' cannot be opened")]
    public void Special_huge_and_damaged_files_are_refused_without_blocking(string kind, string problem)
    {
        // Starts from a sound list, level and solution; each kind then spoils one thing, so the
        // expected problem has one source.
        Write("build.json", """{ "scenes": ["Boot", "levels/a.json", "levels/b.json"] }""");
        Write("levels/a.json", LevelFileReaderTests.Valid);
        Write("levels/solutions/a.json", """{ "segments": [ { "seconds": 1, "stick": [1, 0] } ] }""");
        string b = Path.Combine(_folder, "levels", "b.json");
        switch (kind)
        {
            case "device":
                // /dev/zero never reaches an end, so a checker that read it through would not
                // return.
                File.CreateSymbolicLink(b, "/dev/zero");
                break;
            case "pipe":
                // Opening a named pipe for reading normally blocks until a writer appears, and
                // none does here. Waiting for mkfifo to exit makes sure the pipe exists before the
                // check starts; the tool has to be on the machine.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", b))
                {
                    mkfifo.WaitForExit();
                }
                break;
            case "huge":
                // Pads the valid text with spaces to one byte over the limit of 4194304. Trailing
                // spaces keep it valid JSON and the text is plain ASCII, so characters equal bytes
                // and only the size can be the cause.
                File.WriteAllText(b, LevelFileReaderTests.Valid + new string(' ', (int)Cordon.Engine.Content.ContentFile.MaxBytes + 1 - LevelFileReaderTests.Valid.Length));
                break;
            case "folder":
                Directory.CreateDirectory(b);
                break;
            // The remaining kinds damage another file, so b.json has to be sound.
            default:
                Write("levels/b.json", LevelFileReaderTests.Valid);
                break;
        }
        if (kind == "truncated solution")
        {
            Write("levels/solutions/a.json", """{ "segments": [ { "seconds": 1, "sti""");
        }
        if (kind == "bad solution")
        {
            // Each component is within 1, but the stick's length is the square root of 2, about
            // 1.41, so the length itself must be checked.
            Write("levels/solutions/a.json", """{ "segments": [ { "seconds": 1, "stick": [1, 1] } ] }""");
        }
        if (kind == "settings")
        {
            Write("settings.json", """{ "PrivacyPolicyUrl": "file:///usr/bin/id" }""");
        }
        var output = new StringWriter();

        Assert.Equal(1, LevelChecker.CheckAll(_folder, output));
        Assert.Contains("  " + problem, output.ToString(), StringComparison.Ordinal);
    }
}
