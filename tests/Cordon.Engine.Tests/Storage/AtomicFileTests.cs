/*
 * Checks that files are replaced whole, that a failed write leaves the old content, and that
 * damaged data is kept under another name. Each test works on real files and links in its own
 * temporary folder, which Dispose removes. Besides the content, several tests check which entries
 * remain in the folder, because a leftover temporary file or a lost link would not show in the
 * bytes.
 */
using Cordon.Engine.Storage;

namespace Cordon.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cordon-atomic-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_write_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        string path = Path.Combine(_folder, "data.bin");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        // The second content is shorter, so a write over the old bytes without truncation would
        // leave the 3 behind.
        AtomicFile.WriteAllBytes(path, [4, 5]);
        Assert.Equal([4, 5], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file()
    {
        string path = Path.Combine(_folder, "data.bin");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        // A folder at the temporary file's path makes the write fail before the real file is
        // touched.
        Directory.CreateDirectory(path + AtomicFile.TemporarySuffix);
        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllBytes(path, [9]));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
    }

    [Fact]
    public void The_folder_is_flushed_where_the_platform_can_and_a_missing_folder_is_no_failure()
    {
        // Flush reports whether it took place: true on Linux and macOS, false elsewhere or for a
        // missing folder, without throwing.
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), FolderFlush.Flush(_folder));
        Assert.False(FolderFlush.Flush(Path.Combine(_folder, "missing")));
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_under_a_new_name_never_deleted()
    {
        string path = Path.Combine(_folder, "prefs.json");
        File.WriteAllText(path, "first");
        string a = AtomicFile.MoveAside(path);
        File.WriteAllText(path, "second");
        // The same path is moved twice, so the second name must differ or it would overwrite the
        // first copy.
        string b = AtomicFile.MoveAside(path);
        Assert.NotEqual(a, b);
        Assert.Equal("first", File.ReadAllText(a));
        Assert.Equal("second", File.ReadAllText(b));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_write_to_a_chain_of_links_replaces_the_final_target_and_keeps_the_links()
    {
        string target = Path.Combine(_folder, "real.bin");
        string middle = Path.Combine(_folder, "middle.bin");
        string path = Path.Combine(_folder, "data.bin");
        File.WriteAllBytes(target, [1]);
        // This target is relative and resolves against the link's folder, while the next link is
        // absolute, so both forms are followed.
        File.CreateSymbolicLink(middle, "real.bin");
        File.CreateSymbolicLink(path, middle);

        AtomicFile.WriteAllBytes(path, [2, 3]);

        Assert.Equal([2, 3], File.ReadAllBytes(target));
        Assert.Equal(middle, new FileInfo(path).LinkTarget);
        Assert.Equal("real.bin", new FileInfo(middle).LinkTarget);
        // The target and two links are all that remains, with no temporary file.
        Assert.Equal(3, Directory.GetFileSystemEntries(_folder).Length);
    }

    [Fact]
    public void A_link_to_a_missing_target_creates_the_target_and_a_link_loop_is_refused()
    {
        string path = Path.Combine(_folder, "data.bin");
        File.CreateSymbolicLink(path, Path.Combine(_folder, "later.bin"));
        AtomicFile.WriteAllBytes(path, [7]);
        Assert.Equal([7], File.ReadAllBytes(Path.Combine(_folder, "later.bin")));

        string loop = Path.Combine(_folder, "loop.bin");
        File.CreateSymbolicLink(loop, loop);
        // A loop has no final target to replace, so the write throws and the link stays a link.
        Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(loop, [1]));
        Assert.NotNull(new FileInfo(loop).LinkTarget);
    }

    [Fact]
    public void The_same_damaged_bytes_are_copied_aside_once()
    {
        string path = Path.Combine(_folder, "save.bin");
        // The bytes come from the argument, and no file has to exist at the path. Equal bytes give
        // back the same name, while one changed byte gives a new one.
        string first = AtomicFile.CopyAside(path, [1, 2, 3]);
        string again = AtomicFile.CopyAside(path, [1, 2, 3]);
        string other = AtomicFile.CopyAside(path, [1, 2, 4]);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(first));
        Assert.Equal([1, 2, 4], File.ReadAllBytes(other));
    }
}
