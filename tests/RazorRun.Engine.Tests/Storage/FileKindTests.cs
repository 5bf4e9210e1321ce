/*
 * Checks that FileKinds.Of classifies a path without blocking on it, and that FileKinds.SyncFolder
 * accepts an existing folder and throws for a missing one.
 */
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Storage;

public sealed class FileKindTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("razorrun-kind-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("folder", FileKind.Directory)]
    [InlineData("fifo", FileKind.Fifo)]
    [InlineData("device", FileKind.CharacterDevice)]
    [InlineData("link to a file", FileKind.Regular)]
    [InlineData("dangling link", FileKind.Missing)]
    public void Each_kind_of_entry_is_told_apart_without_opening_it(string made, FileKind expected)
    {
        var path = Path.Combine(_dir, "x");
        OddFiles.Make(made, path);
        // Links are followed: one to a file counts as Regular, and one whose target is absent
        // counts as Missing. The time limit catches an open of the FIFO, which would wait for a
        // peer.
        Assert.Equal(expected, OddFiles.WithinSeconds(10, () => FileKinds.Of(path)));
        Assert.Equal(FileKind.Missing, FileKinds.Of(Path.Combine(_dir, "none")));
        // A missing parent folder gives the same answer as a missing file, not an exception.
        Assert.Equal(FileKind.Missing, FileKinds.Of(Path.Combine(_dir, "none", "deeper")));
    }

    [Fact]
    public void A_folder_is_flushed_and_a_missing_one_is_an_error()
    {
        FileKinds.SyncFolder(_dir);
        Assert.Throws<IOException>(() => FileKinds.SyncFolder(Path.Combine(_dir, "none")));
    }
}
