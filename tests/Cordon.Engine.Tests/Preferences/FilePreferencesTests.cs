/*
 * Checks how FilePreferences loads, repairs and saves integer values kept in a JSON file. Most
 * tests prepare something at PrefsPath first, because damage is found and handled while opening,
 * then compare the values, the logged warnings and the entries left in the folder. SetInt saves at
 * once, so tests read the file straight after it with no flush or close. Folder, sink and log are
 * fields, and xUnit makes a new instance for each test case, so cases share no files or warnings;
 * Dispose removes the folder afterwards.
 */
using System.Text;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Preferences;
using Cordon.Engine.Storage;
using Cordon.Tests.Shared;

namespace Cordon.Engine.Tests.Preferences;

public sealed class FilePreferencesTests : IDisposable
{
    /// <summary>
    /// This makes a unique path but no folder. Tests that need a file there first create the folder
    /// themselves; the others start without one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cordon-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public FilePreferencesTests() => _log.AddSink(_sink);

    private string PrefsPath => Path.Combine(_folder, FilePreferences.FileName);

    public void Dispose()
    {
        // The check is needed because deleting a missing folder throws, which would fail a test
        // that had created nothing.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_value_survives_a_new_runtime_on_the_same_folder()
    {
        var first = new GameRuntime(new RuntimeOptions { DataFolder = _folder });
        first.Preferences.SetInt("CurrentScene", 4);
        first.Preferences.SetInt("PlayerMoney", -7);

        // The first runtime is neither closed nor disposed, so the second can see these values
        // only if SetInt had already put them on disk.
        var second = new GameRuntime(new RuntimeOptions { DataFolder = _folder });
        Assert.Equal(4, second.Preferences.GetInt("CurrentScene", 1));
        Assert.Equal(-7, second.Preferences.GetInt("PlayerMoney"));
        Assert.Equal(1, second.Preferences.GetInt("Missing", 1));
        // Saving goes by way of a ".tmp" file beside the real one, and a finished save must not
        // leave it behind.
        Assert.False(File.Exists(Path.Combine(_folder, FilePreferences.FileName + ".tmp")));
    }

    // Content of the file, then the values that must survive ("" for none).
    [Theory]
    [InlineData("{ \"CurrentScene\": 3, \"PlayerMoney\": 1e10, \"Haptic\": 1 }", "CurrentScene=3 Haptic=1")]
    [InlineData("{ \"CurrentScene\": 3, ", "CurrentScene=3")]
    [InlineData("{ \"A\": { \"x\": [1, 2] }, \"B\": 2, \"C\": true, \"D\": \"four\" }", "B=2")]
    [InlineData("{ \"CurrentScene\": 3.5 }", "")]
    [InlineData("{ \"CurrentScene\": 2147483648, \"Level\": -2147483648 }", "Level=-2147483648")]
    [InlineData("{ \"CurrentScene\": 3 } trailing", "CurrentScene=3")]
    [InlineData("[1, 2]", "")]
    [InlineData("\u0000\u0001garbage", "")]
    public void A_damaged_file_keeps_its_sound_values_and_a_copy_and_says_where(string content, string kept)
    {
        // Values survive one by one: 1e10, 3.5, true and nested objects are dropped as not being
        // plain ints, while sound neighbours stay. 2147483648 is one above int.MaxValue and is
        // dropped, but -2147483648 is int.MinValue and is kept. Text cut off or trailing after a
        // sound pair doesn't cost that pair.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(PrefsPath, content);

        var preferences = FilePreferences.Open(_folder, _log);

        // "CurrentScene=3 Haptic=1" becomes two pairs. RemoveEmptyEntries lets a row without
        // survivors give no pairs; a blank entry would have no pair[1] to parse.
        var expected = kept.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .Select(pair => KeyValuePair.Create(pair[0], int.Parse(pair[1], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(expected, preferences.Snapshot());
        string copy = Assert.Single(Directory.GetFiles(_folder, FilePreferences.FileName + ".damaged-*"));
        // The copy holds the content as it was before the repair, including the values that were
        // dropped.
        Assert.Equal(content, File.ReadAllText(copy));
        var warning = Assert.Single(_sink.TextsAt(LogLevel.Warning));
        Assert.Contains(PrefsPath, warning);
        Assert.Contains(copy, warning);
        Assert.DoesNotContain('\n', warning);

        // The file now holds the sound values: the next start is quiet and makes no second copy.
        var again = new MemoryLogSink();
        var log = new Log();
        log.AddSink(again);
        Assert.Equal(expected, FilePreferences.Open(_folder, log).Snapshot());
        Assert.Empty(again.TextsAt(LogLevel.Warning));
        Assert.Single(Directory.GetFiles(_folder, FilePreferences.FileName + ".damaged-*"));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past_without_a_word()
    {
        Directory.CreateDirectory(_folder);
        // The mark is encoded as the three bytes EF BB BF ahead of the opening brace. Writing raw
        // bytes leaves no doubt about what the file starts with.
        File.WriteAllBytes(PrefsPath, [.. "\uFEFF"u8, .. "{ \"CurrentScene\": 5, \"PlayerMoney\": 40 }"u8]);

        var preferences = FilePreferences.Open(_folder, _log);

        Assert.Equal(5, preferences.GetInt("CurrentScene"));
        Assert.Equal(40, preferences.GetInt("PlayerMoney"));
        Assert.Empty(_sink.TextsAt(LogLevel.Warning));
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_alone_and_nothing_is_saved_over_it()
    {
        Directory.CreateDirectory(_folder);
        const string progress = "{ \"CurrentScene\": 9 }";
        File.WriteAllText(PrefsPath, progress);

        // The reader passed in reports a failure while the file on disk stays readable, so the
        // test can still check its content without changing permissions.
        var preferences = FilePreferences.Open(_folder, _log, _ => new StoredRead(StoredReadStatus.Unreadable, [], "cannot be read (Permission denied)"));
        preferences.SetInt("CurrentScene", 2);

        Assert.True(preferences.CannotSave);
        // The new value lives in memory for this session even though it can't be saved.
        Assert.Equal(2, preferences.GetInt("CurrentScene"));
        Assert.Equal(progress, File.ReadAllText(PrefsPath));
        // One entry in the folder means that neither a temporary file nor a damaged copy was made.
        Assert.Equal([PrefsPath], Directory.GetFiles(_folder));
        var warning = Assert.Single(_sink.TextsAt(LogLevel.Warning));
        Assert.Contains(PrefsPath, warning);
        Assert.Contains("Permission denied", warning);
        Assert.Contains("cannot save", warning);
    }

    [Theory]
    [InlineData(SpecialFiles.Fifo)]
    [InlineData(SpecialFiles.DeviceLink)]
    [InlineData(SpecialFiles.Folder)]
    public void Something_other_than_a_regular_file_is_moved_aside_unread(string kind)
    {
        Directory.CreateDirectory(_folder);
        SpecialFiles.Make(kind, PrefsPath);

        // Opening a FIFO that has no writer can block for good, so the time limit turns a hang
        // into a failed test.
        var preferences = SpecialFiles.WithinTenSeconds(() => FilePreferences.Open(_folder, _log));
        preferences.SetInt("CurrentScene", 2);

        var warning = Assert.Single(_sink.TextsAt(LogLevel.Warning));
        Assert.Contains(PrefsPath, warning);
        Assert.Contains("not a regular file", warning);
        // The entry moved aside may itself be a folder, which GetFiles would not list.
        Assert.Single(Directory.GetFileSystemEntries(_folder, FilePreferences.FileName + ".damaged-*"));
        // Moving the odd entry away freed the path, so the SetInt above could create a regular
        // file there.
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(PrefsPath));
        Assert.Equal(2, FilePreferences.Open(_folder, new Log()).GetInt("CurrentScene"));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_moved_aside_unread()
    {
        Directory.CreateDirectory(_folder);
        // One byte above the limit is the smallest size that must be refused.
        File.WriteAllBytes(PrefsPath, new byte[FilePreferences.MaxFileBytes + 1]);

        var preferences = FilePreferences.Open(_folder, _log);

        Assert.Empty(preferences.Snapshot());
        Assert.Contains("bytes long", Assert.Single(_sink.TextsAt(LogLevel.Warning)));
        // Nothing has been set since opening, so the path stays vacant; a damaged file, by
        // contrast, is rewritten with its sound values at once.
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void A_linked_file_is_read_and_written_through_to_its_target()
    {
        string elsewhere = Path.Combine(_folder, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        string target = Path.Combine(elsewhere, "real-prefs.json");
        File.WriteAllText(target, "{ \"CurrentScene\": 4 }");
        // The relative target is resolved from the folder that holds the link, not from the
        // current directory.
        File.CreateSymbolicLink(PrefsPath, Path.Combine("elsewhere", "real-prefs.json"));

        var preferences = FilePreferences.Open(_folder, _log);
        Assert.Equal(4, preferences.GetInt("CurrentScene"));
        preferences.SetInt("CurrentScene", 5);

        // LinkTarget is null for a regular file, so this fails if saving replaced the link instead
        // of writing through it.
        Assert.NotNull(new FileInfo(PrefsPath).LinkTarget);
        Assert.Contains("\"CurrentScene\": 5", File.ReadAllText(target));
        // File.Exists filters out the "elsewhere" folder. What remains must be the link alone, and
        // the next check wants the target alone in its folder: no temporary file or copy on either
        // side.
        Assert.Equal([PrefsPath], Directory.GetFileSystemEntries(_folder).Where(File.Exists));
        Assert.Equal([target], Directory.GetFiles(elsewhere));
        Assert.Empty(_sink.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void A_link_whose_target_is_missing_starts_with_defaults_and_the_first_save_creates_the_target()
    {
        Directory.CreateDirectory(_folder);
        string target = Path.Combine(_folder, "later.json");
        // The link exists but points at nothing yet. That counts as a first start, not as damage,
        // so no warning is expected.
        File.CreateSymbolicLink(PrefsPath, target);

        var preferences = FilePreferences.Open(_folder, _log);
        preferences.SetInt("CurrentScene", 2);

        Assert.False(preferences.CannotSave);
        Assert.Contains("\"CurrentScene\": 2", File.ReadAllText(target));
        Assert.Equal(target, new FileInfo(PrefsPath).LinkTarget);
        Assert.Empty(_sink.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void A_damaged_linked_file_is_copied_and_repaired_through_the_link()
    {
        string target = Path.Combine(_folder, "target.json");
        Directory.CreateDirectory(_folder);
        File.WriteAllText(target, "{ \"CurrentScene\": 6, \"PlayerMoney\": 1e10 }");
        File.CreateSymbolicLink(PrefsPath, target);

        var preferences = FilePreferences.Open(_folder, _log);

        Assert.Equal(6, preferences.GetInt("CurrentScene"));
        Assert.NotNull(new FileInfo(PrefsPath).LinkTarget);
        Assert.DoesNotContain("PlayerMoney", File.ReadAllText(target));
        // The copy is named after the preferences file, not after the link's target.
        Assert.Single(Directory.GetFiles(_folder, FilePreferences.FileName + ".damaged-*"));
    }

    [Fact]
    public void A_warning_from_the_runtimes_constructor_reaches_the_sink_added_after_it()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(PrefsPath, "{ \"PlayerMoney\": 1e10 }");

        // The preferences are opened inside the constructor, before any sink can be attached, so
        // the log has to keep early entries and hand them to a sink added later.
        var runtime = new GameRuntime(new RuntimeOptions { DataFolder = _folder });
        var sink = new MemoryLogSink();
        runtime.Log.AddSink(sink);

        Assert.Contains(PrefsPath, Assert.Single(sink.TextsAt(LogLevel.Warning)));
    }

    [Fact]
    public void A_failed_write_keeps_the_value_in_memory_and_warns_once()
    {
        var preferences = FilePreferences.Open(_folder, _log);
        // This save succeeds and leaves 0 on disk as the last good value.
        preferences.SetInt("Haptic", 0);
        // A folder where the temporary file should go makes every write fail.
        Directory.CreateDirectory(Path.Combine(_folder, FilePreferences.FileName + ".tmp"));

        // Both saves fail, yet one warning in total is expected.
        preferences.SetInt("Haptic", 1);
        preferences.SetInt("Tutorial", 1);

        Assert.Equal(1, preferences.GetInt("Haptic"));
        Assert.Single(_sink.TextsAt(LogLevel.Warning));
        // The default of 5 tells a stored 0 apart from a missing value.
        Assert.Equal(0, FilePreferences.Open(_folder, new Log()).GetInt("Haptic", 5));
    }

    [Fact]
    public void A_file_written_whole_by_this_class_reads_back_as_written()
    {
        var preferences = FilePreferences.Open(_folder, _log);
        // The names are set in reverse order, so finding Alpha ahead of Zeta in the text shows
        // that the file is sorted by name. The two values are the ends of the int range.
        preferences.SetInt("Zeta", int.MinValue);
        preferences.SetInt("Alpha", int.MaxValue);

        string text = File.ReadAllText(PrefsPath, Encoding.UTF8);
        Assert.True(text.IndexOf("Alpha", StringComparison.Ordinal) < text.IndexOf("Zeta", StringComparison.Ordinal));
        Assert.Equal(preferences.Snapshot(), FilePreferences.Open(_folder, new Log()).Snapshot());
    }
}
