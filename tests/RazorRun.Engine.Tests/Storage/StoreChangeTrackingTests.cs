/*
 * Follows the dirty flag of PersistentStore from a change, through FlushIfDirty or Save, to what a
 * newly opened store reads. SaveCount tells a real write from a skipped one, which the file's
 * content alone could not show. The remaining tests cover the edges: a store without a path, a
 * first run with no file or folder, a leftover temporary file, and numbers at the limits of a
 * 32-bit integer.
 */
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Storage;

/// <summary>
/// Which changes the end-of-frame write carries to the disk: every real change, and nothing for a change that changes
/// nothing (a write per frame would wear the disk for no gain).
/// </summary>
public sealed class StoreChangeTrackingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("razorrun-tracking-").FullName;
    private string FilePath => Path.Combine(_dir, "store.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("set level 4", true, "Currency=10 level=4")]
    [InlineData("set level 3", false, "Currency=10 level=3")]
    [InlineData("delete level", true, "Currency=10")]
    [InlineData("delete absent", false, "Currency=10 level=3")]
    [InlineData("delete all", true, "")]
    public void The_end_of_frame_write_carries_every_change_and_only_changes(string change, bool writes, string onDisk)
    {
        var store = new PersistentStore(FilePath);
        store.SetInt("level", 3);
        store.SetInt("Currency", 10);
        Assert.True(store.Save());
        // This save is the baseline: the flag is clear and the count is 1, so anything seen later
        // comes from the one change under test.
        Assert.Equal(1, store.SaveCount);

        switch (change)
        {
            case "set level 4": store.SetInt("level", 4); break;
            case "set level 3": store.SetInt("level", 3); break;
            case "delete level": store.DeleteKey("level"); break;
            case "delete absent": store.DeleteKey("absent"); break;
            case "delete all": store.DeleteAll(); break;
        }
        // The flag is compared before the flush, since afterwards it is clear in every case.
        // Setting level to the 3 it already holds, or deleting an absent key, must leave it false.
        Assert.Equal(writes, store.IsDirty);
        store.FlushIfDirty();

        Assert.False(store.IsDirty);
        // A dirty store writes once more, 1 + 1 = 2, and a clean one skips the write and stays at
        // 1.
        Assert.Equal(writes ? 2 : 1, store.SaveCount);
        var again = new PersistentStore(FilePath);
        Assert.Equal(onDisk, string.Join(' ', again.Values.Select(kv => $"{kv.Key}={kv.Value}")));
    }

    [Fact]
    public void A_memory_store_saves_by_clearing_its_flag_and_clearing_an_empty_one_changes_nothing()
    {
        // Without a path there is no file to write, yet Save still returns true and clears the
        // flag, so callers can treat both sorts of store alike.
        var store = new PersistentStore();
        store.DeleteAll();
        Assert.False(store.IsDirty);
        store.SetInt("level", 2);
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        // The same call that changed nothing on the empty store now removes a value, so it counts
        // as a change.
        store.DeleteAll();
        Assert.True(store.IsDirty);
        Assert.Empty(store.Values);
    }

    [Fact]
    public void A_first_run_logs_nothing_and_the_first_write_makes_the_data_folder()
    {
        var path = Path.Combine(_dir, "not yet", "store.json");
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        var store = new PersistentStore(path, log);
        Assert.Empty(store.Values);
        // Passing the joined messages makes a failure show what was logged, not just that
        // something was.
        Assert.True(sink.Lines.Count == 0, string.Join("\n", sink.Lines.Select(l => l.Message)));
        // Loading must not create the folder; only the first save does.
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));

        store.SetInt("level", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PersistentStore(path, log).GetInt("level"));
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void Removing_the_temporary_file_says_whether_there_was_one()
    {
        Assert.False(AtomicFile.RemoveTemporary(FilePath));
        // A missing parent folder also means that there was nothing to remove, so the answer is
        // false and not an exception.
        Assert.False(AtomicFile.RemoveTemporary(Path.Combine(_dir, "not yet", "store.json")));
        File.WriteAllText(FilePath + ".tmp", "half a save");
        Assert.True(AtomicFile.RemoveTemporary(FilePath));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void The_ends_of_the_32_bit_range_written_as_decimals_load_and_one_past_them_does_not()
    {
        // 2.147483647e9 is exactly 2147483647, the largest 32-bit value, and -2147483648.0 is the
        // smallest. The other two lie one beyond each end and are dropped, so only "high" and
        // "low" remain.
        File.WriteAllText(FilePath, """{"low": -2147483648.0, "high": 2.147483647e9, "under": -2147483649.0, "over": 2147483648.0}""");
        var store = new PersistentStore(FilePath);
        Assert.Equal("high=2147483647 low=-2147483648", string.Join(' ', store.Values.Select(kv => $"{kv.Key}={kv.Value}")));
    }
}
