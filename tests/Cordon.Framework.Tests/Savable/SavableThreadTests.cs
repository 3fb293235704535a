/*
 * Puts the save writer through concurrency and failure. The first test runs the real background
 * loop, so it has to wait with a time limit. The fault tests call single passes by hand, which
 * makes the number of write attempts exact and lets a fault be chosen by attempt number. The last
 * test drives a second writer from its own thread while the container changes, and checks each
 * file it produced. FaultCases and Failure are tied together by the kind strings.
 */
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Storage;
using Template.Scripts.Savable;

namespace Cordon.Framework.Tests.Savable;

public class SavableThreadTests
{
    /// <summary>
    /// Limits both waits of the loop test. It is used up only when the test is about to fail, so a
    /// large value costs a passing run nothing.
    /// </summary>
    private static readonly TimeSpan _bound = TimeSpan.FromSeconds(20);

    [Fact]
    public void The_background_loop_writes_after_a_change_warns_on_a_second_start_and_stops_on_dispose()
    {
        var file = new MemoryFileInterface();
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var api = new SavableAPI(new SavableContext("loop.sav"), file, log);

        // The constructor, called without autoSave: false, has already started the loop. This call
        // is therefore the second start, the one that yields the single warning asserted below.
        api.Thread.StartAutoSave();
        api.SaveInt(5, 7);
        // The write happens on the loop's thread at a time the test does not control, so it polls
        // until the file has content.
        Assert.True(SpinWait.SpinUntil(() => file["loop.sav"] is not null, _bound));
        api.Dispose();

        // The loop must have ended before the file is read, or the read could meet another write.
        Assert.True(api.WaitForStop(_bound));
        Assert.Equal(["Thread is already started"], sink.TextsAt(LogLevel.Warning));
        Assert.Equal(7, SavableFixture.Load(file["loop.sav"]!).Ints[0]);
    }

    /// <summary>
    /// Five kinds times two lengths gives ten cases. A run of 4 failures shows that the warning is
    /// tied to the run, not to each failed attempt.
    /// </summary>
    public static TheoryData<string, int> FaultCases()
    {
        var cases = new TheoryData<string, int>();
        foreach (string kind in new[] { "disk full", "access denied", "sharing violation", "folder missing", "encoder" })
        {
            cases.Add(kind, 1);
            cases.Add(kind, 4);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(FaultCases))]
    public void A_failed_write_keeps_the_old_file_warns_once_and_lands_when_the_fault_clears(string kind, int failedWrites)
    {
        var file = new MemoryFileInterface();
        using var fixture = new SavableFixture(file);
        // The second write and the (failedWrites - 1) after it fail.
        file.Fault = attempt => attempt >= 2 && attempt < 2 + failedWrites ? Failure(kind) : null;
        fixture.Api.SaveInt(1, 1);
        Assert.True(fixture.Pass());
        var old = fixture.Bytes;

        fixture.Api.SaveInt(1, 2);
        for (int i = 0; i < failedWrites; i++)
        {
            // A pass returns false when the write failed and also when nothing is pending. The
            // check after the loop relies on the second meaning, and the count of attempts tells
            // the two apart.
            Assert.False(fixture.Pass());
            Assert.Equal(old, fixture.Bytes);
        }
        // No new change is made before this pass: the value 2 is still pending from the failed
        // ones.
        Assert.True(fixture.Pass());
        Assert.False(fixture.Pass());

        Assert.Equal(2, SavableFixture.Load(fixture.Bytes!).Ints[0]);
        // With failedWrites = 4, attempt 1 stores the old value, 2 to 5 fail and 6 succeeds: 2 + 4
        // = 6. The pass that had nothing to do adds none.
        Assert.Equal(2 + failedWrites, file.WriteAttempts);
        var warning = Assert.Single(fixture.LogSink.TextsAt(LogLevel.Warning));
        Assert.Contains("save.bin", warning);
        Assert.Contains(Failure(kind).Message, warning);
        var message = Assert.Single(fixture.LogSink.TextsAt(LogLevel.Message));
        Assert.Contains($"after {failedWrites} failed", message);
    }

    [Fact]
    public void Each_run_of_failures_is_reported_once()
    {
        var file = new MemoryFileInterface { Fault = attempt => attempt is 1 or 2 or 4 ? new IOException("disk full") : null };
        using var fixture = new SavableFixture(file);

        // Attempts 1 and 2 fail and 3 succeeds, which is the first run; after the next change 4
        // fails and 5 succeeds, which is the second. Each run gives one warning and one recovery
        // message, hence two of each.
        fixture.Api.SaveInt(1, 1);
        fixture.Pass();
        fixture.Pass();
        fixture.Pass();
        fixture.Api.SaveInt(1, 2);
        fixture.Pass();
        fixture.Pass();

        Assert.Equal(2, fixture.LogSink.TextsAt(LogLevel.Warning).Count());
        Assert.Equal(2, fixture.LogSink.TextsAt(LogLevel.Message).Count());
        Assert.Equal(2, SavableFixture.Load(fixture.Bytes!).Ints[0]);
    }

    [Fact]
    public void On_disk_a_write_that_cannot_make_its_temporary_file_leaves_the_old_file_whole()
    {
        string folder = Directory.CreateTempSubdirectory("cordon-save-").FullName;
        try
        {
            string path = Path.Combine(folder, "slot.sav");
            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            // With autoSave off, only the RunPass calls below write. Declared inside the try, the
            // object is disposed before the finally block deletes its folder.
            using var api = new SavableAPI(new SavableContext(path), new NativeReadFileInterface(), log, autoSave: false);
            api.SaveString(1, "old");
            Assert.True(api.Thread.RunPass());
            var old = File.ReadAllBytes(path);
            // A folder where the temporary file must go makes every write fail, as a denied access would.
            Directory.CreateDirectory(path + AtomicFile.TemporarySuffix);

            // The longer text makes the new content outgrow the old file, so even a partly written
            // result would differ from the bytes kept in old.
            api.SaveString(1, new string('n', 1000));
            Assert.False(api.Thread.RunPass());
            Assert.False(api.Thread.RunPass());
            Assert.Equal(old, File.ReadAllBytes(path));
            // Removing the folder clears the fault, and the next pass retries the pending text
            // without another change.
            Directory.Delete(path + AtomicFile.TemporarySuffix);
            Assert.True(api.Thread.RunPass());

            Assert.Single(sink.TextsAt(LogLevel.Warning));
            Assert.Equal(new string('n', 1000), SavableFixture.Load(File.ReadAllBytes(path)).Strings[0]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_write_during_changes_is_the_content_of_one_moment()
    {
        // Every state the changes pass through has ints {0..k-1} with value 3 * id and a text of length k or k - 1.
        var file = new MemoryFileInterface();
        using var fixture = new SavableFixture(file);
        var api = fixture.Api;
        // This second writer reads the same container but has its own path and log, so its output
        // cannot mix with the fixture's. Its loop is not started; the thread below calls WriteFile
        // directly.
        var writer = new SavableThread(new SavableContext("copy.sav"), file, api, new Log());
        var failures = new List<string>();
        using var done = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            while (!done.IsSet)
            {
                string? fault;
                try
                {
                    writer.WriteFile();
                    fault = Check(SavableFixture.Load(file["copy.sav"]!));
                }
                catch (Exception failure)
                {
                    // An exception that escaped a raw thread would end the whole test process, so
                    // it is recorded as a failure instead.
                    fault = failure.Message;
                }
                if (fault is not null)
                {
                    lock (failures)
                    {
                        failures.Add(fault);
                    }
                }
            }
        });
        thread.Start();
        for (int round = 0; round < 20; round++)
        {
            for (ushort k = 0; k < 100; k++)
            {
                // The order of the two calls keeps the rule that Check tests. For k = 2 there are
                // 3 ints with a text of 2 after the first call, then 3 with 3 after the second.
                api.SaveInt(k, 3 * k);
                api.SaveString(0, new string('t', k + 1));
            }
            // On the way down the text shrinks first: 3 ints with a text of 2, then 2 with 2.
            // Deleting the highest id each time leaves the ids 0 to k - 1 in order.
            for (int k = 99; k >= 0; k--)
            {
                api.SaveString(0, new string('t', k));
                api.DeleteInt((ushort)k);
            }
        }
        done.Set();
        // After the join no other thread touches failures, so it can be read without the lock.
        thread.Join();

        Assert.Empty(failures);

        // Counts and lengths taken from two different moments would break the first test, and a
        // mixed id or value list the second. A container without any text counts as length 0, the
        // state before the first round.
        static string? Check(DataSource data)
        {
            int k = data.CountInts;
            int text = data.CountString == 0 ? 0 : data.Strings[0].Length;
            if (text != k && text != k - 1)
            {
                return $"{k} ints with a text of {text}";
            }
            for (int i = 0; i < k; i++)
            {
                if (data.IntIds[i] != i || data.Ints[i] != 3 * i)
                {
                    return $"entry {i} is ({data.IntIds[i]}, {data.Ints[i]})";
                }
            }
            return null;
        }
    }

    /// <summary>
    /// Each call builds a new exception, so tests compare messages rather than instances. A kind
    /// that matches no named arm falls through to the encoder exception, so a misspelt string would
    /// quietly test that case. The casts are unchecked because the constants exceed int.MaxValue.
    /// </summary>
    private static Exception Failure(string kind) => kind switch
    {
        "disk full" => new IOException("There is not enough space on the disk.", unchecked((int)0x80070070)),
        "access denied" => new UnauthorizedAccessException("Access to the path 'save.bin' is denied."),
        "sharing violation" => new IOException("The process cannot access the file because it is being used by another process.", unchecked((int)0x80070020)),
        "folder missing" => new DirectoryNotFoundException("Could not find a part of the path 'save.bin'."),
        _ => new System.Text.EncoderFallbackException("Unable to translate Unicode character"),
    };
}
