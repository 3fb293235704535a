/*
 * Checks that a save file survives the sudden death of its writer. Several slots run in parallel,
 * each with its own file; a round starts a child process, kills it after a random delay, then
 * loads the file in this process. The value found must be no lower than what the child printed or
 * an earlier round found, and must carry its matching text. The child program has to be built
 * beforehand.
 */
using System.Diagnostics;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Storage;
using Template.Scripts.Savable;

namespace Cordon.Framework.Tests.Savable;

public class SaveCrashTests
{
    private const int Rounds = 200;
    private static readonly TimeSpan _bound = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_writer_killed_at_random_moments_leaves_a_file_holding_the_last_printed_value_or_a_later_one()
    {
        // Looked up first, so a child that is not built fails the test before any folder is
        // created.
        string child = ChildPath();
        // Files are written by a few children side by side, each killed and restarted on its own file.
        int slots = Math.Clamp(Environment.ProcessorCount, 2, 8);
        // Rounded up so that at least Rounds are run: 8 slots make 25 each, 200 in all, while 6
        // make 34 each, 204 in all.
        int roundsPerSlot = (Rounds + slots - 1) / slots;
        string folder = Directory.CreateTempSubdirectory("cordon-crash-").FullName;
        var faults = new List<string>();
        try
        {
            Parallel.For(0, slots, new ParallelOptions { MaxDegreeOfParallelism = slots }, slot =>
            {
                // Random is not thread-safe, so each slot owns one. The fixed seed repeats the
                // delays, though not the exact point the child has reached.
                var random = new Random(1000 + slot);
                string path = Path.Combine(folder, $"slot{slot}.sav");
                long stored = 0;
                for (int round = 0; round < roundsPerSlot; round++)
                {
                    // Rounds 0, 5, 10 and so on do not wait for a value, so the kill can also land
                    // in the child's startup or first write. They may return 0.
                    long printed = RunAndKill(child, path, random, waitForFirstValue: round % 5 != 0);
                    // The stored value carries over between rounds: if the last load found 40 and
                    // this child printed nothing, the file must still hold 40 or more. The maximum
                    // is computed before the call overwrites stored.
                    string? fault = Check(path, Math.Max(printed, stored), out stored);
                    if (fault is not null)
                    {
                        lock (faults)
                        {
                            faults.Add($"slot {slot} round {round}: {fault}");
                        }
                        // Ends this slot only; the others finish their rounds before the folder is
                        // deleted.
                        return;
                    }
                }
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        Assert.Empty(faults);
    }

    /// <summary>Runs the child until a random moment, kills it, and returns the last value it printed (0 if none).</summary>
    private static long RunAndKill(string child, string path, Random random, bool waitForFirstValue)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add("1000000");
        long printed = 0;
        var errors = new List<string>();
        using var firstValue = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            // The end of the stream arrives as null, which TryParse rejects like any other text
            // that is not a number.
            if (long.TryParse(e.Data, out long value))
            {
                // The handler runs on another thread than the reader below. The value is stored
                // before the event is set, so a waiter that wakes finds it there.
                Interlocked.Exchange(ref printed, value);
                firstValue.Set();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrEmpty(e.Data))
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (waitForFirstValue && !firstValue.Wait(_bound))
        {
            process.Kill();
            throw new TimeoutException($"the crash child printed nothing: {string.Join(" | ", errors)}");
        }
        // The upper limit is exclusive, so the delay is 0 to 11 ms.
        Thread.Sleep(random.Next(0, 12));
        process.Kill(); // SIGKILL: no handler, no flush, no finaliser runs in the child
        // Without a timeout this also waits until the redirected output is fully read. Otherwise a
        // line printed just before the kill could be missed and the check would demand too little.
        process.WaitForExit();
        Assert.Empty(errors);
        return Interlocked.Read(ref printed);
    }

    /// <summary>Loads the file as the next start would; null when it holds a value at least <paramref name="atLeast"/> with its matching text.</summary>
    private static string? Check(string path, long atLeast, out long stored)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // The constructor does the load, so the checks below see its effects, such as the removal
        // of a temporary file. With autoSave off no loop writes to the file that the next child
        // will use.
        using var api = new SavableAPI(new SavableContext(path), new NativeReadFileInterface(), log, autoSave: false);
        stored = api.GetLong(1, 0);
        string text = api.GetString(1, "");
        if (File.Exists(path + AtomicFile.TemporarySuffix))
        {
            return "the temporary file is still there after a load";
        }
        if (sink.Entries.Count > 0)
        {
            return $"the load logged: {sink.Entries[0].Text}";
        }
        if (stored < atLeast)
        {
            return $"the file holds {stored}, but {atLeast} was printed as saved";
        }
        // The child's rule for the text that goes with each value.
        string expected = stored == 0 ? "" : new string((char)('a' + stored % 26), (int)(stored * 37 % 1100));
        // For 30 the text is ten times 'e': 30 % 26 = 4, and 30 * 37 = 1110, which leaves 10 after
        // 1100. A value from one save with the text of another thus shows up.
        return text == expected ? null : $"value {stored} came with a text of {text.Length} characters, not {expected.Length}";
    }

    /// <summary>
    /// Reuses the running host when the tests themselves run under dotnet; otherwise, or when the
    /// path is unknown, the name is left for the system to find.
    /// </summary>
    private static string DotnetHost()
    {
        string? host = Environment.ProcessPath;
        return host is not null && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
    }

    private static string ChildPath()
    {
        // This assembly runs from tests/<project>/bin/<configuration>/<framework>/; the child builds beside it.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The four steps up lead from the framework folder through configuration, bin and project
        // to tests. A shallower path ends in the exception.
        var tests = output.Parent?.Parent?.Parent?.Parent
            ?? throw new InvalidOperationException($"unexpected test output folder '{output.FullName}'");
        // Taking the configuration and framework names from this output picks the child built the
        // same way.
        string child = Path.Combine(tests.FullName, "Cordon.SaveCrashChild", "bin", output.Parent!.Name, output.Name, "Cordon.SaveCrashChild.dll");
        Assert.True(File.Exists(child), $"the crash child is not built at '{child}'");
        return child;
    }
}
