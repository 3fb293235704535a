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
        AtomicFile.WriteAllBytes(path, [4, 5]);
        Assert.Equal([4, 5], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file()
    {
        string path = Path.Combine(_folder, "data.bin");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        Directory.CreateDirectory(path + AtomicFile.TemporarySuffix);
        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllBytes(path, [9]));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
    }

    [Fact]
    public void The_folder_is_flushed_where_the_platform_can_and_a_missing_folder_is_no_failure()
    {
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
        string b = AtomicFile.MoveAside(path);
        Assert.NotEqual(a, b);
        Assert.Equal("first", File.ReadAllText(a));
        Assert.Equal("second", File.ReadAllText(b));
        Assert.False(File.Exists(path));
    }
}
