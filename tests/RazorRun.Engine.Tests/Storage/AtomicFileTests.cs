/*
 * Exercises AtomicFile.WriteAllBytes against real entries in a temporary folder made for each test
 * and deleted by Dispose. The write goes to the path plus ".tmp" and is then renamed onto the
 * path, so the tests look at both names after success and after failure. OddFiles supplies
 * folders, FIFOs, devices and links, and its time limit turns a blocking open into a failed
 * assertion.
 */
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("razorrun-atomic-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_write_replaces_the_whole_file_creates_its_folder_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(_dir, "sub", "f.json");
        // The "sub" folder does not exist yet, so this call must create it. The first text is
        // longer than the second, so writing over it in place would leave a tail behind "short".
        AtomicFile.WriteAllBytes(path, "a long first version"u8);
        // A crashed writer's leftover temporary file is simply written over.
        File.WriteAllText(path + ".tmp", "stale");
        AtomicFile.WriteAllBytes(path, "short"u8);
        Assert.Equal("short", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_failed_write_throws_keeps_what_was_there_and_removes_its_temporary_file()
    {
        // The rename cannot replace a folder: the write fails at its last step, after the temporary file was written.
        var path = Path.Combine(_dir, "taken");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, "new"u8));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("device")]
    public void What_is_not_a_regular_file_is_refused_at_once_and_left_as_it_was(string kind)
    {
        var path = Path.Combine(_dir, "store.json");
        OddFiles.Make(kind, path);
        var e = OddFiles.WithinSeconds(10, () => Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, "new"u8)));
        Assert.Contains(path, e.Message);
        // A rename can replace a FIFO or a symbolic link without an error, so an exception alone
        // would not show that the entry survived. Checking its kind does.
        Assert.Equal(kind == "folder" ? FileKind.Directory : kind == "fifo" ? FileKind.Fifo : FileKind.CharacterDevice, FileKinds.Of(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("dangling link")]
    [InlineData("link to a file")]
    public void Whatever_sits_under_the_temporary_name_is_replaced_without_being_opened(string kind)
    {
        var path = Path.Combine(_dir, "store.json");
        OddFiles.Make(kind, path + ".tmp");
        OddFiles.WithinSeconds(10, () => { AtomicFile.WriteAllBytes(path, "new"u8); return 0; });
        Assert.Equal("new", File.ReadAllText(path));
        // Only the link under the temporary name may go. Its target stays with its "{}" content,
        // which shows that the new bytes were not written through the link.
        string[] left = kind == "link to a file" ? ["store.json", "store.json.tmp.real"] : ["store.json"];
        Assert.Equal(left, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        if (kind == "link to a file") Assert.Equal("{}", File.ReadAllText(path + ".tmp.real"));
    }
}
