using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Storage;

/// <summary>
/// A change whose write failed stays owed until a write gets through, even when nothing changes after it: a single
/// win saved while the file was blocked reaches the disk once the obstacle is gone, on a later frame or at shutdown.
/// </summary>
public sealed class StoreRetryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("razorrun-retry-").FullName;
    private long _now;
    private string FilePath => Path.Combine(_dir, "store.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("a later frame")]
    [InlineData("shutdown")]
    public void A_single_change_whose_write_failed_reaches_the_disk_once_the_file_is_writable(string when)
    {
        OddFiles.Make("folder", FilePath);
        var store = new PersistentStore(FilePath, null, () => _now);
        using (var host = new HeadlessHost(new RuntimeOptions { Store = store }))
        {
            host.LoadScene("s", s => s.CreateObject("once").AddComponent<WinOnce>());
            host.Step(3);
            Assert.Equal(1, store.FailedWrites);
            Assert.True(store.IsDirty);

            Directory.Delete(FilePath, recursive: true);
            if (when == "a later frame")
            {
                // Inside the wait nothing is tried; the first frame after it writes the owed change.
                host.Step();
                Assert.Equal(1, store.FailedWrites);
                _now += 1000;
                host.Step();
                Assert.False(store.IsDirty);
                Assert.Equal(0, store.FailedWrites);
                Assert.Equal(1, new PersistentStore(FilePath).GetInt("level"));
            }
        }
        Assert.False(store.IsDirty);
        Assert.Equal(1, new PersistentStore(FilePath).GetInt("level"));
    }

    private sealed class WinOnce : Component
    {
        protected override void Start() => Runtime.Store.SetInt("level", 1);
    }
}
