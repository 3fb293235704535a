/*
 * Tests the two ends of a save's life. At the end, a flush or dispose must bring pending changes
 * to the file, and a failure must be thrown by flush but logged by dispose. At the start, the
 * constructor loads the file, and damage must be copied aside with a warning before anything is
 * saved, or the load refused. Damaged input is made by spoiling single bytes of a file the writer
 * itself produced, so each case has one known cause.
 */
using Cordon.Engine.Diagnostics;
using Cordon.Tests.Shared;
using Template.Scripts.Savable;

namespace Cordon.Framework.Tests.Savable;

/// <summary>Nothing the player changed is lost at the end, and a damaged file is kept and said so before it is overwritten.</summary>
public class SaveIntegrityTests
{
    private static readonly TimeSpan _bound = TimeSpan.FromSeconds(20);

    [Fact]
    public void A_flush_writes_pending_changes_at_once_and_nothing_when_up_to_date()
    {
        using var fixture = new SavableFixture();
        fixture.Api.Flush();
        Assert.Equal(0, fixture.File.WriteAttempts);

        fixture.Api.SaveInt(5, 7);
        fixture.Api.Flush();

        Assert.Equal([7], SavableFixture.Load(fixture.Bytes!).Ints);
        // The flush has already written the change, so the pass finds nothing pending, and neither
        // does the next flush. One attempt remains the total.
        Assert.False(fixture.Pass());
        fixture.Api.Flush();
        Assert.Equal(1, fixture.File.WriteAttempts);
    }

    [Fact]
    public void A_failed_flush_throws_and_the_writer_retries()
    {
        using var fixture = new SavableFixture();
        fixture.File.Fault = attempt => attempt == 1 ? new IOException("disk full") : null;
        fixture.Api.SaveInt(1, 1);

        Assert.Throws<IOException>(fixture.Api.Flush);
        // The failed flush left the change pending, so this pass writes it without another
        // SaveInt.
        Assert.True(fixture.Pass());
        Assert.Equal([1], SavableFixture.Load(fixture.Bytes!).Ints);
    }

    [Fact]
    public void A_change_made_just_before_dispose_always_reaches_the_file()
    {
        // All rounds share one file, so each starts by loading the previous round's values and
        // replaces them under the same ids.
        var file = new MemoryFileInterface();
        for (int round = 0; round < 50; round++)
        {
            var api = new SavableAPI(new SavableContext("last.sav"), file, new Log());
            api.SaveInt(1, round);
            api.SaveString(2, $"round {round}");
            // Dispose follows the changes at once, so the loop may or may not have written them
            // already. Fifty rounds give that race many timings.
            api.Dispose();
            // Waiting for the loop to end keeps it from writing while the file is read.
            Assert.True(api.WaitForStop(_bound));

            var loaded = SavableFixture.Load(file["last.sav"]!);
            Assert.Equal([round], loaded.Ints);
            Assert.Equal([$"round {round}"], loaded.Strings);
        }
    }

    [Fact]
    public void A_failed_last_write_is_logged_not_thrown_and_a_second_dispose_does_nothing()
    {
        // Without using, since the test itself disposes twice and counts the effect.
        var fixture = new SavableFixture();
        fixture.File.Fault = _ => new UnauthorizedAccessException("read-only folder");
        fixture.Api.SaveInt(1, 1);

        fixture.Api.Dispose();
        fixture.Api.Dispose();

        Assert.Contains("could not be written when it was closed", Assert.Single(fixture.LogSink.TextsAt(LogLevel.Warning)));
        // The second dispose does not try the write again, although the first one failed.
        Assert.Equal(1, fixture.File.WriteAttempts);
    }

    // int section: count 2, values 1 and 2, ids 5 and 5; nothing else.
    private static readonly byte[] _idTwice = [0x02, 0x00, 0x01, 0, 0, 0, 0x02, 0, 0, 0, 0x05, 0x00, 0x05, 0x00, .. new byte[12]];

    [Fact]
    public void An_id_stored_twice_keeps_its_first_entry_for_get_and_delete_alike()
    {
        var file = new MemoryFileInterface();
        // Setting content through the indexer is not counted as a write attempt. It has to come
        // before the fixture, whose constructor loads the file.
        file[SavableFixture.Path] = _idTwice;
        using var fixture = new SavableFixture(file);

        Assert.Equal(1, fixture.Api.GetInt(5, 0));
        fixture.Api.DeleteInt(5);
        // The fallback 9 shows that no entry is left. Had the delete only removed the first one,
        // the second would now surface with its value 2.
        Assert.Equal(9, fixture.Api.GetInt(5, 9));

        var warning = Assert.Single(fixture.LogSink.TextsAt(LogLevel.Warning));
        Assert.Contains("the id 5 appears twice", warning);
        // The copy's path is computed from the damaged bytes, so the test can ask for the same
        // path the load used.
        string copy = fixture.Api.Thread.DamagedCopyPath(_idTwice);
        Assert.Contains(copy, warning);
        Assert.Equal(_idTwice, file[copy]);
    }

    /// <summary>A sound file: two integers, a float and two texts, padded as the writer pads.</summary>
    private static byte[] SoundFile()
    {
        // Damages relies on the exact byte positions of this content, so changing a value's type,
        // a text's length or the order here moves its targets.
        using var fixture = new SavableFixture();
        fixture.Api.SaveInt(1, 100);
        fixture.Api.SaveInt(2, 200);
        fixture.Api.SaveFloat(3, 0.5f);
        fixture.Api.SaveString(4, "level four");
        fixture.Api.SaveString(5, "money");
        fixture.Pass();
        return fixture.Bytes!;
    }

    /// <summary>
    /// Each row holds a label, the function that spoils a sound file, and a part of the expected
    /// warning. Flipping bit 7 of byte 1 turns the count 2 into 32770, far more than the file can
    /// hold. The length bytes 0xFF 0x7F read as 127 + 127 * 128 = 16383. Cutting at 29 leaves only
    /// half of the doubles' count.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damages() => new()
    {
        // The layout: integers 0-13 (count, 100 and 200, ids 1 and 2), four empty counts and the float 20-27 between,
        // the doubles' count 28-29, the texts 30-52 (count, "level four", "money", ids 4 and 5), then zeros.
        // Bit 0 of the integers' count: 3 stated, which fits, so the old ids read as a value and zeros as ids.
        { "a flipped bit in a count that still fits", b => Flip(b, 0, 0), "the id 0 appears twice" },
        { "a flipped high bit in a count", b => Flip(b, 1, 7), "needs" },
        { "a text length running past the end", b => Set(Set(b, 32, 0xFF), 33, 0x7F), "states 16383 bytes" },
        { "an id twice", b => Set(b, 12, 0x01), "the id 1 appears twice" },
        { "a byte in the padding", b => Set(b, 200, 0x2A), "byte 200, after the last section, is not zero" },
        { "a file cut inside the integers", b => b[..10], "needs" },
        { "a file cut before its texts' count", b => b[..29], "before the count of the 64-bit floats" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_copied_aside_once_with_a_warning_naming_the_copy_before_any_save(string damage, Func<byte[], byte[]> spoil, string reason)
    {
        // The label only names the case in the test results.
        _ = damage;
        // Flip and Set change the array they are given, so each case builds its own sound file.
        byte[] damaged = spoil(SoundFile());
        var file = new MemoryFileInterface();
        file[SavableFixture.Path] = damaged;
        using var fixture = new SavableFixture(file);

        // No save has happened yet, so the warning and the copy can only come from the load in the
        // constructor.
        var warning = Assert.Single(fixture.LogSink.TextsAt(LogLevel.Warning));
        Assert.Contains(reason, warning);
        string copy = fixture.Api.Thread.DamagedCopyPath(damaged);
        Assert.Contains($"'{copy}'", warning);
        Assert.Equal(damaged, file[copy]);

        // The next save rewrites the file by the format's rules; the copy stays, and a second load of the same
        // damaged bytes makes no second copy.
        fixture.Api.SaveInt(9, 9);
        Assert.True(fixture.Pass());
        Assert.Equal(damaged, file[copy]);
        // Taken after the copy and the save, so any further attempt during the reload would be the
        // second copy. The same bytes lead to the same path, where a copy already exists.
        int writes = file.WriteAttempts;
        file[SavableFixture.Path] = damaged;
        fixture.Reload();
        Assert.Equal(writes, file.WriteAttempts);
    }

    [Fact]
    public void Sound_files_load_without_a_word()
    {
        byte[] sound = SoundFile();
        // The data ends with the last text id at byte 53; a file needs no padding to be sound.
        foreach (byte[] bytes in new[] { sound, sound[..53], [], new byte[256], new byte[14] })
        {
            // The inputs are a padded file, its data alone, an empty file, 256 zeros, and 14
            // zeros, which are just the seven empty counts. A copy put aside would show as a write
            // attempt.
            var file = new MemoryFileInterface();
            file[SavableFixture.Path] = bytes;
            using var fixture = new SavableFixture(file);
            Assert.Empty(fixture.LogSink.TextsAt(LogLevel.Warning));
            Assert.Equal(0, file.WriteAttempts);
        }
    }

    [Fact]
    public void A_damaged_file_of_which_no_copy_can_be_kept_is_not_loaded_so_nothing_overwrites_it()
    {
        // Every write fails, the one for the copy included. Without a copy the constructor throws,
        // so the caller gets no container that could save over the damaged file.
        var file = new MemoryFileInterface { Fault = _ => new IOException("disk full") };
        file[SavableFixture.Path] = _idTwice;

        var failure = Assert.Throws<IOException>(() => new SavableAPI(new SavableContext(SavableFixture.Path), file, new Log()));

        Assert.Contains("no copy of it could be kept", failure.Message);
        Assert.Equal(_idTwice, file[SavableFixture.Path]);
    }

    [Theory]
    [InlineData(SpecialFiles.Fifo)]
    [InlineData(SpecialFiles.DeviceLink)]
    [InlineData(SpecialFiles.Folder)]
    public void Something_other_than_a_regular_file_at_the_path_is_refused_without_blocking(string kind)
    {
        string folder = Directory.CreateTempSubdirectory("cordon-save-special-").FullName;
        try
        {
            string path = Path.Combine(folder, "slot.sav");
            SpecialFiles.Make(kind, path);

            // Opening a FIFO for reading can block until a writer appears, so the load runs under
            // a time limit. Record.Exception hands the exception back as a value to inspect.
            var failure = SpecialFiles.WithinTenSeconds(() =>
                Record.Exception(() => new SavableAPI(new SavableContext(path), new NativeReadFileInterface(), new Log())));

            // IsType demands exactly IOException; a derived type such as FileNotFoundException
            // would fail here.
            Assert.IsType<IOException>(failure);
            Assert.Contains("not a regular file", failure.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Bit 0 is the lowest. The array is changed in place and returned, so that calls can be
    /// nested.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at, int bit)
    {
        bytes[at] ^= (byte)(1 << bit);
        return bytes;
    }

    private static byte[] Set(byte[] bytes, int at, byte value)
    {
        bytes[at] = value;
        return bytes;
    }
}
