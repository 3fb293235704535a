/*
 * Checks the published Linux folder, the Linux archive and the Windows archive, from the running
 * program down to raw bytes. xUnit passes the Installed fixture to a new test object for each
 * test, and the tests share the one PublishedBuild it holds. The running tests start the copied
 * program; Sixty gives it a virtual display and returns what was seen as a SixtyFrames record,
 * which the test then judges. The folder and archive tests start nothing and only read files, with
 * Notices as their common list of licence texts. No test needs another to have run first.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Cordon.App;
using Cordon.App.Identity;
using Cordon.App.Reports;
using Cordon.Window.Tests.Support;

namespace Cordon.Window.Tests;

/// <summary>
/// The builds a player downloads, as ./publish.sh made them: the Linux folder copied elsewhere runs with no .NET on
/// the machine, and both archives hold what a player needs and nothing for developers.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class PublishedBuildTests : IClassFixture<PublishedBuildTests.Installed>
{
    /// <summary>
    /// Bare file names, looked up under "notices" in the folder and in both archives, so a name
    /// added here becomes required in all three.
    /// </summary>
    private static readonly string[] Notices =
    [
        "raylib.txt", "Raylib-cs.txt", "Jitter2-LICENSE.txt", "Jitter2-THIRD-PARTY-NOTICES.txt", "DejaVu-fonts-LICENSE.txt",
        "dotnet-runtime-LICENSE.txt", "dotnet-runtime-THIRD-PARTY-NOTICES.txt",
    ];

    private readonly PublishedBuild _build;

    public PublishedBuildTests(Installed installed) => _build = installed.Build;

    /// <summary>One copy of the Linux folder for the whole class.</summary>
    public sealed class Installed : IDisposable
    {
        /// <summary>
        /// The copy is made when Build is first read, not when the fixture is constructed. If
        /// making it throws, Lazy keeps the exception and later reads throw it again without a
        /// second attempt.
        /// </summary>
        private readonly Lazy<PublishedBuild> _build = new(() => new PublishedBuild());

        public PublishedBuild Build => _build.Value;

        public void Dispose()
        {
            // Reading Value here without this check would make a copy only to dispose of it.
            if (_build.IsValueCreated)
            {
                _build.Value.Dispose();
            }
        }
    }

    [PublishedFact]
    public void The_copied_folder_says_its_version_and_commit_without_dotnet()
    {
        var result = _build.Run("--version");

        Assert.Equal(0, result.ExitCode);
        // The expected text comes from the BuildInfo these tests were compiled with, so a folder
        // published from another version or commit fails. TrimEnd drops the line break after the
        // printed text.
        Assert.Equal($"cordon {BuildInfo.Version} ({BuildInfo.Commit})", result.Output.TrimEnd());
    }

    [PublishedFact]
    public void The_copied_folder_checks_every_level_by_playing_its_solution()
    {
        var result = _build.Run("--check-levels");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Error}");
        // Empty entries are removed so that [^1] is the last line with text, not the empty piece
        // after the final line break.
        Assert.Contains("sound", result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1], StringComparison.Ordinal);
    }

    [PublishedFact]
    public void Sixty_frames_show_level_one_on_the_screen_with_the_games_icon_and_leave_a_run_log()
    {
        // The software OpenGL of a virtual X server now and then dies while the window opens (exit 139, in the
        // driver), and on a busy machine 60 frames can pass before the X server answers for a picture: such a run
        // is tried again, three in all. A fault of the game would repeat every time.
        const int SegmentationFault = 139;
        Sixty(out var run);
        // A run that exits with another code but gave both a picture and an icon is not repeated:
        // it goes straight to the assertions, which report its exit code.
        for (int attempt = 2; attempt <= 3 && (run.ExitCode == SegmentationFault || run.LastShown is null || run.Icon.Length == 0); attempt++)
        {
            Sixty(out run);
        }

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.NotNull(run.LastShown);
        run.LastShown.Write(Path.Combine(Path.GetTempPath(), "cordon-published-screen.png"));
        // The letterboxed 540x960 picture centred on the 1280x1024 screen: the street's grey asphalt beside its middle line.
        var (r, g, b, _) = run.LastShown.Pixel(560, 500);
        // The picture starts at x = (1280 - 540) / 2 = 370 and y = (1024 - 960) / 2 = 32, so this
        // reads its point (190, 468). Channels close together mean grey, and the range for red
        // rules out black bars and white.
        Assert.True(Math.Abs(r - g) < 20 && Math.Abs(g - b) < 24 && r is > 60 and < 140, $"the screen's centre is ({r},{g},{b}), not the street");
        AssertWindowIconIsTheShippedOne(run.Icon);
        // This picture was saved by the game itself, so it has the game's 540x960 size, while
        // LastShown covers the whole screen with its bars.
        var picture = Png.Read(run.OwnPicture);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(File.Exists(Path.Combine(run.Data, RunLog.FileName)), "no run log in the data folder");
        Assert.Empty(CrashReport.List(run.Data));
        // "   at " begins the lines of a .NET stack trace, so an exception that was caught and
        // printed fails the test even with exit code 0.
        Assert.DoesNotContain("   at ", run.Error + run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The icon the window system holds for the window (xprop's "_NET_WM_ICON = width, height, ARGB…") is the
    /// picture of packaging/icon/cordon.png, pixel for pixel.
    /// </summary>
    private static void AssertWindowIconIsTheShippedOne(string xprop)
    {
        int equals = xprop.IndexOf('=', StringComparison.Ordinal);
        Assert.True(equals > 0, $"the window has no icon: '{xprop.Trim()}'");
        // Turns "_NET_WM_ICON = 2, 1, 4278190080, 4294967295" into four numbers: width, height,
        // then one ARGB value per pixel. Unsigned parsing is needed because opaque pixels exceed
        // the int range.
        uint[] values = [.. xprop[(equals + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(v => uint.Parse(v, System.Globalization.CultureInfo.InvariantCulture))];
        var shipped = Png.Read(Path.Combine(IconTests.Folder, IconFiles.PngName));
        Assert.Equal((shipped.Width, shipped.Height), ((int)values[0], (int)values[1]));
        // The exact count also shows that the property holds this one picture and no further sizes
        // after it.
        Assert.Equal(2 + (shipped.Width * shipped.Height), values.Length);
        for (int i = 0; i < shipped.Width * shipped.Height; i++)
        {
            var (r, g, b, a) = shipped.Pixel(i % shipped.Width, i / shipped.Width);
            // Packs alpha into the highest byte, as the window property does: opaque red (255, 0,
            // 0, 255) becomes FFFF0000.
            uint argb = ((uint)a << 24) | ((uint)r << 16) | ((uint)g << 8) | b;
            Assert.True(values[2 + i] == argb, $"icon pixel {i}: the window has {values[2 + i]:X8}, the file {argb:X8}");
        }
    }

    private sealed record SixtyFrames(int ExitCode, string Output, string Error, Png? LastShown, string Icon, string Data, string OwnPicture);

    /// <summary>Runs the copy for 60 frames on a display of its own, reading the screen while its window is up.</summary>
    private void Sixty(out SixtyFrames run)
    {
        using var display = VirtualDisplay.Start();
        // A new folder for each attempt, so the run log and crash reports checked later come from
        // the attempt being judged.
        string data = Path.Combine(_build.Root, "data-" + Guid.NewGuid().ToString("N"));
        string own = Path.Combine(_build.Root, "frame60.png");
        using var game = _build.Start(["--frames", "60", "--data-dir", data, "--screenshot", own], display.Name);
        // Both streams are read from the start: a program that fills an unread pipe would block
        // and not reach its last frame.
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        Png? lastShown = null;
        string icon = "";
        var watch = Stopwatch.StartNew();
        while (!game.HasExited && watch.Elapsed < TimeSpan.FromMinutes(1))
        {
            var screen = display.Capture();
            // A screen with few colours is taken as not showing the game yet, or no longer, so it
            // neither replaces the last good picture nor triggers the icon query.
            if (screen.DistinctColours() > 50)
            {
                lastShown = screen;
                if (icon.Length == 0)
                {
                    try
                    {
                        string window = display.Xdotool("search", "--name", "Cordon").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                        // The large -len keeps xprop from cutting the pixel list short, and 32c
                        // prints plain unsigned decimals, which the icon check parses.
                        icon = display.Xprop("-len", "10000000", "-notype", "-id", window, "32c", "_NET_WM_ICON");
                    }
                    catch (InvalidOperationException)
                    {
                        // The window closed between the picture and the question: the next picture asks again.
                    }
                }
            }
        }
        // The loop above also ends after a minute without an exit, so the wait comes before
        // ExitCode, which can only be read once the process has ended.
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "the published program did not quit after 60 frames");
        run = new SixtyFrames(game.ExitCode, output.Result, error.Result, lastShown, icon, data, own);
    }

    [PublishedFact]
    public void The_linux_folder_holds_the_program_the_library_the_desktop_entry_the_icon_and_the_notices_within_40_MB()
    {
        string[] files = [.. Directory.EnumerateFiles(_build.LinuxFolder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_build.LinuxFolder, f))];

        Assert.Contains("cordon", files);
        Assert.Contains("libraylib.so", files);
        Assert.Contains("cordon.desktop", files);
        Assert.Contains(IconFiles.PngName, files);
        Assert.All(Notices, n => Assert.Contains(Path.Combine("notices", n), files));
        // Loose .dll files are refused too, so managed assemblies may not lie beside the program.
        Assert.DoesNotContain(files, f => f.EndsWith(".pdb", StringComparison.Ordinal) || f.EndsWith(".xml", StringComparison.Ordinal) || f.EndsWith(".dll", StringComparison.Ordinal));
        long bytes = Directory.EnumerateFiles(_build.LinuxFolder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(bytes <= 40L * 1024 * 1024, $"the folder holds {bytes / (1024.0 * 1024.0):0.0} MB");
        string desktop = File.ReadAllText(Path.Combine(_build.LinuxFolder, "cordon.desktop"));
        Assert.Contains("Exec=cordon", desktop, StringComparison.Ordinal);
        Assert.Contains("Icon=cordon", desktop, StringComparison.Ordinal);
    }

    [PublishedFact]
    public void The_linux_archive_unpacks_to_the_folder_with_the_program_executable()
    {
        string name = Path.GetFileName(_build.LinuxFolder);
        var entries = new Dictionary<string, UnixFileMode>();
        using (var gzip = new GZipStream(File.OpenRead(_build.LinuxArchive), CompressionMode.Decompress))
        using (var tar = new TarReader(gzip))
        {
            while (tar.GetNextEntry() is { } entry)
            {
                // Folder entries end in a slash, which is trimmed so that keys have one form. The
                // mode is taken from the archive itself, so nothing is unpacked.
                entries[entry.Name.TrimEnd('/')] = entry.Mode;
            }
        }

        Assert.True(entries.TryGetValue($"{name}/cordon", out var mode), "no program in the archive");
        Assert.True(mode.HasFlag(UnixFileMode.UserExecute), "the program is not executable");
        Assert.Contains($"{name}/libraylib.so", entries.Keys);
        Assert.Contains($"{name}/cordon.desktop", entries.Keys);
        Assert.Contains($"{name}/{IconFiles.PngName}", entries.Keys);
        Assert.Contains($"{name}/content/build.json", entries.Keys);
        Assert.All(Notices, n => Assert.Contains($"{name}/notices/{n}", entries.Keys));
        Assert.DoesNotContain(entries.Keys, e => e.EndsWith(".pdb", StringComparison.Ordinal));
    }

    [PublishedFact]
    public void The_windows_archive_holds_the_executable_with_the_icon_the_library_and_the_notices()
    {
        string name = $"cordon-{BuildInfo.Version}-win-x64";
        using var zip = ZipFile.OpenRead(_build.WindowsArchive);
        var names = zip.Entries.Select(e => e.FullName.Replace('\\', '/')).ToHashSet();

        Assert.Contains($"{name}/raylib.dll", names);
        Assert.Contains($"{name}/content/build.json", names);
        Assert.Contains($"{name}/Fonts/DejaVuSans.ttf", names);
        Assert.All(Notices, n => Assert.Contains($"{name}/notices/{n}", names));
        Assert.DoesNotContain(names, n => n.EndsWith(".pdb", StringComparison.Ordinal) || n.EndsWith(".xml", StringComparison.Ordinal));

        var entry = zip.GetEntry($"{name}/cordon.exe") ?? throw new Xunit.Sdk.XunitException("no cordon.exe in the archive");
        using var exe = new MemoryStream();
        using (var stream = entry.Open())
        {
            stream.CopyTo(exe);
        }
        byte[] bytes = exe.ToArray();
        // The resource types show that the executable has an icon at all; the loop below shows
        // that it is the shipped one.
        var types = PeResources.Types(bytes);
        Assert.Contains(PeResources.IconGroup, types);
        Assert.Contains(PeResources.Icon, types);
        // Every picture of the shipped icon file is among the executable's resources.
        byte[] ico = File.ReadAllBytes(Path.Combine(IconTests.Folder, IconFiles.IcoName));
        // An .ico file starts with a 6-byte header whose last two bytes are the picture count,
        // followed by 16-byte directory entries.
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            // Entry 1, for example, starts at 6 + 16 = 22, with its picture's length at byte 30
            // and its offset at byte 34.
            var dir = ico.AsSpan(6 + (16 * i));
            int length = BinaryPrimitives.ReadInt32LittleEndian(dir[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(dir[12..]);
            // Picture bytes are searched for one by one because the executable keeps them
            // unchanged but stores the directory in another layout, so the whole .ico would not be
            // found.
            Assert.True(bytes.AsSpan().IndexOf(ico.AsSpan(offset, length)) >= 0, $"icon picture {i} is not in cordon.exe");
        }
    }
}
