using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Storage;

public sealed class PersistentStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("razorrun-store-").FullName;
    private string FilePath => Path.Combine(_dir, "store.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_reopen_and_the_write_leaves_no_temporary_file()
    {
        var store = new PersistentStore(FilePath);
        store.SetInt("level", 7);
        store.SetInt("Currency", -3);
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(File.Exists(FilePath + ".tmp"));

        var again = new PersistentStore(FilePath);
        Assert.Equal(7, again.GetInt("level"));
        Assert.Equal(-3, again.GetInt("Currency"));
        Assert.Equal(5, again.GetInt("missing", 5));
        again.DeleteKey("level");
        again.Save();
        Assert.False(new PersistentStore(FilePath).HasKey("level"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"level\": \"three\"}")]
    [InlineData("{\"level\": 1.5}")]
    [InlineData("{\"level\": 99999999999}")]
    public void A_broken_file_is_kept_aside_logged_once_and_the_game_starts_from_defaults(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        var store = new PersistentStore(FilePath, log);
        Assert.Empty(store.Values);
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains(FilePath, sink.Lines[0].Message);
        Assert.False(File.Exists(FilePath));
        var aside = Directory.GetFiles(_dir, "store.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        store.SetInt("level", 2);
        store.Save();
        Assert.Equal(2, new PersistentStore(FilePath).GetInt("level"));
    }

    [Fact]
    public void A_changed_value_reaches_the_disk_at_the_end_of_the_frame_that_changed_it()
    {
        var store = new PersistentStore(FilePath);
        using var host = new HeadlessHost(new RuntimeOptions { Store = store });
        host.LoadScene("s", s => s.CreateObject("w").AddComponent<Writer>());
        host.Step();
        // Nothing else saved explicitly: a crash right after this frame must not lose the value.
        Assert.Equal(42, new PersistentStore(FilePath).GetInt("level"));
        int saves = store.SaveCount;
        host.Step(3);
        Assert.Equal(saves, store.SaveCount);
    }

    private sealed class Writer : Component
    {
        protected override void Start() => Runtime.Store.SetInt("level", 42);
    }
}
