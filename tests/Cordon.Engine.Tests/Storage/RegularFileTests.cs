/*
 * Checks how paths are classified and read under a size limit. One theory builds a different entry
 * at the path for each case, reads it with a limit of 8 bytes, and compares the kind, the status,
 * the bytes and whether a problem is described. Links are judged by what they lead to.
 */
using Cordon.Engine.Storage;
using Cordon.Tests.Shared;

namespace Cordon.Engine.Tests.Storage;

public sealed class RegularFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cordon-regular-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // What stands at the path, the kind it is taken for, and how a read of at most 8 bytes ends.
    [Theory]
    [InlineData("regular", FileKind.Regular, StoredReadStatus.Read)]
    [InlineData("long", FileKind.Regular, StoredReadStatus.TooLarge)]
    [InlineData("missing", FileKind.Missing, StoredReadStatus.Missing)]
    [InlineData("dangling link", FileKind.Missing, StoredReadStatus.Missing)]
    [InlineData("link to regular", FileKind.Regular, StoredReadStatus.Read)]
    [InlineData("link loop", FileKind.Unknown, StoredReadStatus.Unreadable)]
    [InlineData("inside a file", FileKind.Missing, StoredReadStatus.Missing)]
    [InlineData(SpecialFiles.Fifo, FileKind.NamedPipe, StoredReadStatus.NotRegular)]
    [InlineData(SpecialFiles.DeviceLink, FileKind.Device, StoredReadStatus.NotRegular)]
    [InlineData(SpecialFiles.Folder, FileKind.Directory, StoredReadStatus.NotRegular)]
    public void Only_a_regular_file_within_the_limit_is_read_and_nothing_else_is_opened(string what, FileKind kind, StoredReadStatus status)
    {
        string path = Path.Combine(_folder, "data");
        switch (what)
        {
            case "regular":
                File.WriteAllBytes(path, [1, 2, 3]);
                break;
            case "long":
                // Nine bytes is one over the limit. The kind is still regular, and only the read
                // is refused.
                File.WriteAllBytes(path, new byte[9]);
                break;
            case "missing":
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, Path.Combine(_folder, "nowhere"));
                break;
            case "link loop":
                // A link to itself never resolves, so its kind is unknown and the read fails,
                // unlike a dangling link, which counts as missing.
                File.CreateSymbolicLink(path, path);
                break;
            case "inside a file":
                File.WriteAllBytes(Path.Combine(_folder, "plain"), [1]);
                // A path that runs through a regular file cannot exist, so it is treated as
                // missing rather than as an error.
                path = Path.Combine(_folder, "plain", "data");
                break;
            case "link to regular":
                File.WriteAllBytes(Path.Combine(_folder, "target"), [1, 2, 3]);
                File.CreateSymbolicLink(path, "target");
                break;
            default:
                SpecialFiles.Make(what, path);
                break;
        }

        // A pipe without a writer could block an open forever, so the read runs under a time
        // limit.
        var read = SpecialFiles.WithinTenSeconds(() => RegularFile.Read(path, maxBytes: 8));

        Assert.Equal(kind, RegularFile.KindOf(path));
        Assert.Equal(status, read.Status);
        // Every status other than Read comes with an empty array, so an oversized file yields no
        // partial data.
        Assert.Equal(status == StoredReadStatus.Read ? [1, 2, 3] : [], read.Bytes);
        // A missing file is an ordinary outcome and has no problem text. Too large, unreadable and
        // not regular each need one.
        Assert.Equal(status is StoredReadStatus.Read or StoredReadStatus.Missing, read.Problem.Length == 0);
    }
}
