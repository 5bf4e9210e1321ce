/*
 * Covers how PersistentStore loads, repairs, saves and reports on its JSON file of integer values.
 * Each test puts some content or an odd entry at FilePath, opens a store on it, and compares the
 * values, the log and the folder listing. Most then save and open a second store on the same path,
 * because only a fresh load proves what reached the disk. A file that cannot be parsed is moved
 * aside, one with some bad values stays in place, and something that is not a regular file is left
 * alone.
 */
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

    /// <summary>
    /// Opens the store with a log whose lines the test can read. The load runs under a time limit
    /// because an open of a FIFO or a read of an endless device would otherwise hang the test run.
    /// </summary>
    private (PersistentStore Store, Log Log, CapturingLogSink Sink) Open()
    {
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        var store = OddFiles.WithinSeconds(10, () => new PersistentStore(FilePath, log));
        return (store, log, sink);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"level\": 3")]
    [InlineData("")]
    public void A_file_that_cannot_be_parsed_is_kept_aside_logged_once_and_the_game_starts_from_defaults(string content)
    {
        File.WriteAllText(FilePath, content);
        var (store, log, sink) = Open();
        Assert.Empty(store.Values);
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains(FilePath, sink.Lines[0].Message);
        // The bad file is renamed, not copied: its old name is free for the next save, and its
        // exact content stays under the ".corrupt-" name.
        Assert.False(File.Exists(FilePath));
        var aside = Directory.GetFiles(_dir, "store.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        store.SetInt("level", 2);
        store.Save();
        Assert.Equal(2, new PersistentStore(FilePath).GetInt("level"));
    }

    /// <summary>
    /// A value loads when it is a whole number within the 32-bit range, however it is written: 57.0
    /// gives 57 and 3e2 gives 300, while 1.5 and 2147483648 are refused.
    /// </summary>
    [Theory]
    // the file; what loads; the keys named in errors, one error each
    [InlineData("""{"SoundOn": true, "level": 57, "Currency": 300}""", "Currency=300 level=57", "SoundOn")]
    [InlineData("""{"level": 57.0, "Currency": 3e2, "fakel": -4E0}""", "Currency=300 fakel=-4 level=57", "")]
    [InlineData("""{"level": 2147483648, "Currency": 5}""", "Currency=5", "level")]
    [InlineData("""{"level": -2147483649, "Currency": 2147483647, "fakel": -2147483648}""", "Currency=2147483647 fakel=-2147483648", "level")]
    [InlineData("""{"level": 99999999999, "Currency": 3e10, "fakel": 1e999}""", "", "level Currency fakel")]
    [InlineData("""{"level": 1.5, "Currency": 7}""", "Currency=7", "level")]
    [InlineData("""{"level": "three", "a": null, "b": [1], "c": {"d": 1}, "e": false, "f": 2}""", "f=2", "level a b c e")]
    // A key given twice: one error, its last usable value wins.
    [InlineData("""{"level": 5, "Currency": 1, "level": 6}""", "Currency=1 level=6", "level")]
    [InlineData("""{"level": 5, "level": true}""", "level=5", "level level")]
    [InlineData("""{"odd\n\"key\"": true, "x": 1}""", "x=1", "odd\\n\\\"key\\\"")]
    public void A_bad_value_drops_only_its_key_with_an_error_naming_file_and_key(string content, string loads, string named)
    {
        File.WriteAllText(FilePath, content);
        var (store, log, sink) = Open();
        // Values come out in ordinal key order, not file order, so "Currency" precedes "level"
        // because upper case sorts first.
        Assert.Equal(loads, string.Join(' ', store.Values.Select(kv => $"{kv.Key}={kv.Value}")));
        var keys = named.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var errors = sink.Messages(LogLevel.Error).ToList();
        // Errors come in file order, one for each name listed. With level given as 5 and then
        // true, the repeat and the unusable value each count, so "level" is named twice and 5
        // remains.
        Assert.Equal(keys.Length, errors.Count);
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.Contains(FilePath, errors[i]);
            Assert.Contains($"\"{keys[i]}\"", errors[i]);
            // A key containing a line break is logged in escaped form, so one error cannot spread
            // over two log lines.
            Assert.DoesNotContain('\n', errors[i]);
        }
        // The file stays where it is, and the next write keeps every good value.
        Assert.Empty(Directory.GetFiles(_dir, "store.json.corrupt-*"));
        // Dropping bad values does not mark the store dirty, so loading alone causes no rewrite.
        // The SetInt below is what makes the save happen.
        Assert.False(store.IsDirty);
        store.SetInt("new", 1);
        Assert.True(store.Save());
        var again = new PersistentStore(FilePath, log);
        Assert.Equal(store.Values, again.Values);
        // The second store shares the log, so an unchanged count shows that the rewritten file no
        // longer contains the bad entries.
        Assert.Equal(keys.Length, log.ErrorCount);
    }

    [Fact]
    public void A_file_of_many_bad_keys_logs_ten_of_them_and_a_count_of_the_rest()
    {
        File.WriteAllText(FilePath, "{" + string.Join(", ", Enumerable.Range(0, 50).Select(i => $"\"k{i}\": true")) + ", \"level\": 4}");
        var (store, log, sink) = Open();
        Assert.Equal(4, store.GetInt("level"));
        // Fifty bad keys give ten separate errors plus one summary line, 11 in all, and the
        // summary counts the other 50 - 10 = 40. The good key after them still loads.
        Assert.Equal(11, log.ErrorCount);
        Assert.Contains("40 more", sink.Lines[^1].Message);
    }

    [Theory]
    [InlineData("folder", "a folder")]
    [InlineData("fifo", "a FIFO")]
    [InlineData("device", "a character device")]
    public void What_is_not_a_regular_file_is_reported_at_load_never_opened_and_never_replaced(string kind, string named)
    {
        OddFiles.Make(kind, FilePath);
        var (store, log, sink) = Open();
        Assert.Empty(store.Values);
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains(FilePath + " is " + named, sink.Lines[0].Message);
        store.SetInt("level", 3);
        // The refused save returns false, logs the second error, and keeps both the value and the
        // dirty flag, so the change is still owed.
        Assert.False(OddFiles.WithinSeconds(10, store.Save));
        Assert.True(store.IsDirty);
        Assert.Equal(3, store.GetInt("level"));
        Assert.Equal(2, log.ErrorCount);
        // The single entry shows that neither a ".tmp" file nor a ".corrupt-" copy was left beside
        // the odd one.
        Assert.Equal(["store.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
        Assert.NotEqual(FileKind.Regular, FileKinds.Of(FilePath));
    }

    [Theory]
    [InlineData("a half-written file")]
    [InlineData("fifo")]
    [InlineData("dangling link")]
    public void The_temporary_file_of_an_interrupted_save_is_removed_at_load(string left)
    {
        File.WriteAllText(FilePath, """{"level": 4}""");
        if (left == "a half-written file") File.WriteAllText(FilePath + ".tmp", "{\"level\": 5, \"Curr");
        else OddFiles.Make(left, FilePath + ".tmp");
        var (store, log, _) = Open();
        Assert.Equal(4, store.GetInt("level"));
        // A leftover is an expected result of an interrupted save, so it is removed without an
        // error, and the 5 in the half-written file is not taken over the saved 4.
        Assert.Equal(0, log.ErrorCount);
        Assert.Equal(["store.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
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
        // Three more frames change no value, so the save count must stand still.
        int saves = store.SaveCount;
        host.Step(3);
        Assert.Equal(saves, store.SaveCount);
    }

    private sealed class Writer : Component
    {
        protected override void Start() => Runtime.Store.SetInt("level", 42);
    }
}
