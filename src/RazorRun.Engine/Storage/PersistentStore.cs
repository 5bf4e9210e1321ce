using System.Text.Json;

namespace RazorRun.Engine;

/// <summary>
/// The player's persistent integers. Kept in memory; written as one JSON file, atomically (<see cref="AtomicFile"/>),
/// on an explicit save and at the end of any frame that changed a value. A file that cannot be written does not stop
/// the game: the values stay in memory and dirty, the end-of-frame write is retried after 1 s, 2 s, 4 s … and then
/// every minute, and the log hears once when the writes start failing and once when one gets through.
/// Without a file path it is a memory-only store for tests.
/// </summary>
public sealed class PersistentStore
{
    /// <summary>The longest wait between two attempts to write a file that keeps failing.</summary>
    public const long MaxRetryDelayMilliseconds = 60_000;

    private static readonly JsonSerializerOptions Layout = new() { WriteIndented = true };

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private readonly Func<long> _clock;
    private long _nextAttemptAt;

    /// <summary>A store that never touches the disk.</summary>
    public PersistentStore()
    {
        _clock = static () => Environment.TickCount64;
    }

    /// <summary>
    /// A store backed by <paramref name="filePath"/>: a missing file starts empty, a bad key is dropped on its own, a
    /// file that cannot be parsed is kept aside. <paramref name="clockMilliseconds"/> times the retries of failed
    /// writes (a monotonic count of milliseconds; the system's tick count unless given).
    /// </summary>
    public PersistentStore(string filePath, Log? log = null, Func<long>? clockMilliseconds = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _clock = clockMilliseconds ?? (static () => Environment.TickCount64);
        StoreFileReader.Read(FilePath, log, _values);
    }

    public string? FilePath { get; }

    /// <summary>True when a value changed since the last write that reached the disk.</summary>
    public bool IsDirty { get; private set; }

    public int SaveCount { get; private set; }

    /// <summary>Writes that failed since the last one that got through.</summary>
    public int FailedWrites { get; private set; }

    public IReadOnlyDictionary<string, int> Values => _values;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes to disk now, whatever the retry timing (memory stores just clear their dirty flag). Returns false when
    /// the write fails; the values stay dirty and in memory.
    /// </summary>
    public bool Save()
    {
        if (FilePath == null)
        {
            IsDirty = false;
            return true;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(_values, Layout));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
            return false;
        }
        IsDirty = false;
        SaveCount++;
        if (FailedWrites > 0)
        {
            _log?.Info($"[STORE] {FilePath}: written again after {FailedWrites} failed attempt{(FailedWrites == 1 ? "" : "s")}.");
            FailedWrites = 0;
        }
        return true;
    }

    /// <summary>The last write of a run: tries now if anything is unsaved, and says so if it is lost.</summary>
    public void SaveBeforeExit()
    {
        if (!IsDirty || Save() || FilePath == null) return;
        _log?.Error($"[STORE] {FilePath}: still not writable at exit; the changes of this run since the last good write are lost.");
    }

    /// <summary>The end-of-frame write: only when something changed and, after a failure, only once its wait is over.</summary>
    internal void FlushIfDirty()
    {
        if (!IsDirty) return;
        if (FailedWrites > 0 && _clock() - _nextAttemptAt < 0) return;
        Save();
    }

    private void Failed(Exception e)
    {
        FailedWrites++;
        // 1 s, 2 s, 4 s … doubling up to the cap (the shift is bounded well before it could overflow).
        long delay = Math.Min(1000L << Math.Min(FailedWrites - 1, 16), MaxRetryDelayMilliseconds);
        _nextAttemptAt = _clock() + delay;
        if (FailedWrites == 1)
            _log?.Error($"[STORE] {FilePath}: could not write: {e.Message.TrimEnd('.', ' ')}. Playing on with progress in memory; retrying after 1 s, 2 s, 4 s … then every minute, and logging nothing more until a write succeeds.");
    }

    /// <summary>The player's data folder: $XDG_DATA_HOME/RazorRun, else ~/.local/share/RazorRun.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "RazorRun");
    }
}
