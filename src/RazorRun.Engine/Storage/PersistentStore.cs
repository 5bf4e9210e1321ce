using System.Text.Json;

namespace RazorRun.Engine;

/// <summary>
/// The player's persistent integers. Kept in memory; written as one JSON file, atomically (<see cref="AtomicFile"/>),
/// on an explicit save and at the end of any frame that changed a value.
/// Without a file path it is a memory-only store for tests.
/// </summary>
public sealed class PersistentStore
{
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;

    /// <summary>A store that never touches the disk.</summary>
    public PersistentStore() { }

    /// <summary>A store backed by <paramref name="filePath"/>; a missing file starts empty, a broken one is kept aside.</summary>
    public PersistentStore(string filePath, Log? log = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        Load();
    }

    public string? FilePath { get; }

    /// <summary>True when a value changed since the last write.</summary>
    public bool IsDirty { get; private set; }

    public int SaveCount { get; private set; }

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

    /// <summary>Writes to disk now (memory stores just clear their dirty flag). Returns false and logs when the write fails.</summary>
    public bool Save()
    {
        IsDirty = false;
        if (FilePath == null) return true;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(_values, new JsonSerializerOptions { WriteIndented = true }));
            SaveCount++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            _log?.Error($"[STORE] {FilePath}: could not write: {e.Message}");
            return false;
        }
    }

    internal void FlushIfDirty()
    {
        if (IsDirty) Save();
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        string problem;
        try
        {
            var text = File.ReadAllText(path);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
            }
            else
            {
                var loaded = new Dictionary<string, int>(StringComparer.Ordinal);
                problem = "";
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    {
                        problem = $"{p.Name}: not a 32-bit integer";
                        break;
                    }
                    loaded[p.Name] = v;
                }
                if (problem.Length == 0)
                {
                    foreach (var kv in loaded) _values[kv.Key] = kv.Value;
                    return;
                }
            }
        }
        catch (JsonException e) { problem = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }

        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try { File.Move(path, aside, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not move it: " + e.Message + ")"; }
        _log?.Error($"[STORE] {path}: unreadable ({problem}); kept aside as {aside}, starting from defaults.");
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
