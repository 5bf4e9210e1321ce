using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Storage;

/// <summary>A store whose file cannot be written: the game plays on in memory, retries with growing waits and logs little.</summary>
public sealed class StoreWriteFailureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("razorrun-unwritable-").FullName;
    private long _now;
    private string FilePath => Path.Combine(_dir, "store.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A folder in the store's place fails every write, for root as well, and goes away when the test says so.
    private void Block() => OddFiles.Make("folder", FilePath);

    private void Unblock() => Directory.Delete(FilePath, recursive: true);

    private PersistentStore Open(Log? log = null) => new(FilePath, log, () => _now);

    [Fact]
    public void Attempts_wait_one_two_four_seconds_and_so_on_up_to_a_minute_and_stop_once_one_gets_through()
    {
        Block();
        var store = Open();
        var attempts = new List<long>();
        for (_now = 0; _now <= 400_000; _now += 100)
        {
            store.SetInt("t", (int)_now);
            int before = store.FailedWrites;
            store.FlushIfDirty();
            if (store.FailedWrites != before) attempts.Add(_now / 1000);
        }
        Assert.Equal([0L, 1, 3, 7, 15, 31, 63, 123, 183, 243, 303, 363], attempts);
        Assert.True(store.IsDirty);

        // An explicit save does not wait; the first write that gets through ends the waits.
        Unblock();
        Assert.True(store.Save());
        Assert.Equal(0, store.FailedWrites);
        store.SetInt("t", -1);
        store.FlushIfDirty();
        Assert.Equal(-1, new PersistentStore(FilePath).GetInt("t"));
    }

    [Fact]
    public void Six_hundred_frames_on_an_unwritable_store_log_two_errors_keep_progress_in_memory_and_the_next_good_write_is_logged()
    {
        Block();
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        var store = Open(log);
        using var host = new HeadlessHost(new RuntimeOptions { Store = store });
        host.LoadScene("s", s => s.CreateObject("counter").AddComponent<Counter>());
        for (int i = 0; i < 600; i++)
        {
            _now += 16;
            host.Step();
        }
        // The load's report of the folder, then one for the failed writes: attempts at 0, 1, 3 and 7 s.
        Assert.Equal(4, store.FailedWrites);
        var errors = sink.Messages(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains(FilePath, e));
        Assert.Contains("a folder, not a regular file", errors[0]);
        Assert.Contains("could not write", errors[1]);
        Assert.Equal(600, store.GetInt("frames"));

        Unblock();
        for (int i = 0; i < 600; i++)
        {
            _now += 16;
            host.Step();
        }
        Assert.Equal(["written again after 4 failed attempts"], sink.Messages(LogLevel.Info).Select(m => m[(m.IndexOf(": ", StringComparison.Ordinal) + 2)..^1]));
        Assert.Equal(2, log.ErrorCount);
        Assert.Equal(1200, new PersistentStore(FilePath).GetInt("frames"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shutdown_tries_once_more_whatever_the_wait_and_says_when_the_runs_changes_are_lost(bool writableByThen)
    {
        Block();
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        var store = Open(log);
        using (var host = new HeadlessHost(new RuntimeOptions { Store = store }))
        {
            host.LoadScene("s", s => s.CreateObject("counter").AddComponent<Counter>());
            host.Step(3);
            if (writableByThen) Unblock();
        }
        // A failure in the first frame, none in the next two (its wait is not over), one at shutdown unless writable.
        Assert.Equal(writableByThen ? 0 : 2, store.FailedWrites);
        Assert.Equal(writableByThen, !store.IsDirty);
        Assert.Equal(!writableByThen, sink.Contains("changes of this run since the last good write are lost", LogLevel.Error));
        if (writableByThen) Assert.Equal(3, new PersistentStore(FilePath).GetInt("frames"));
        // The load's report and the failed writes' report, and the loss when there is one.
        Assert.Equal(writableByThen ? 2 : 3, log.ErrorCount);
    }

    private sealed class Counter : Component
    {
        protected override void Update() => Runtime.Store.SetInt("frames", Runtime.Store.GetInt("frames") + 1);
    }
}
