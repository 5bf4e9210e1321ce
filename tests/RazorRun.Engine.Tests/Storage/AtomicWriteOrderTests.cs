using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Storage;

/// <summary>
/// What a power cut would show: the new bytes are on the disk before the rename makes them the file, and the rename
/// is on the disk before the write returns. Nothing that reads the file back can see this, so the steps are watched.
/// </summary>
public sealed class AtomicWriteOrderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("razorrun-order-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_bytes_are_flushed_to_disk_and_closed_before_the_rename_and_the_folder_is_flushed_after_it()
    {
        var path = Path.Combine(_dir, "store.json");
        File.WriteAllText(path, "old");
        var steps = new WatchedSteps();
        AtomicFile.WriteAllBytes(path, "new bytes"u8, steps);

        Assert.Equal(
            [$"create {path}.tmp", "flush to disk after 9 bytes", $"replace {path} from {path}.tmp (closed)", $"sync {_dir}"],
            steps.Done);
        Assert.Equal("new bytes", File.ReadAllText(path));
    }

    private sealed class WatchedSteps : IAtomicWriteSteps
    {
        public readonly List<string> Done = [];
        private FileStream? _stream;

        public FileStream CreateNew(string path)
        {
            Done.Add($"create {path}");
            return _stream = DiskWriteSteps.Instance.CreateNew(path);
        }

        public void FlushToDisk(FileStream stream)
        {
            Done.Add($"flush to disk after {stream.Position} bytes");
            DiskWriteSteps.Instance.FlushToDisk(stream);
        }

        public void Replace(string from, string to)
        {
            Done.Add($"replace {to} from {from} ({(_stream is { CanWrite: false } ? "closed" : "open")})");
            DiskWriteSteps.Instance.Replace(from, to);
        }

        public void SyncFolder(string folder)
        {
            Done.Add($"sync {folder}");
            DiskWriteSteps.Instance.SyncFolder(folder);
        }
    }
}
