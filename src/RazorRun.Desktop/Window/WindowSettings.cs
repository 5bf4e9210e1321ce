using System.Text.Json;
using RazorRun.Engine;

namespace RazorRun.Desktop.Window;

/// <summary>
/// The window's remembered size, place and full-screen state: a small JSON file beside the store, read at start and
/// written atomically (<see cref="AtomicFile"/>) like the store. A bad field is reported by name and falls back on its own.
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";
    public const int MinWidth = 180, MinHeight = 320, MaxSide = 16384;

    /// <summary>Size of the window when not full screen, in screen pixels.</summary>
    public int Width = 540, Height = 960;

    /// <summary>Top-left corner of the window when not full screen; null lets the system place it.</summary>
    public int? X, Y;

    public bool Fullscreen;

    /// <summary>
    /// Reads <paramref name="path"/>. A missing file gives the defaults and no problem; an unreadable one gives the
    /// defaults and one problem; a bad field keeps its default and names itself. Every problem names the file.
    /// </summary>
    public static (WindowSettings Settings, List<string> Problems) Load(string path)
    {
        var settings = new WindowSettings();
        var problems = new List<string>();
        if (!File.Exists(path)) return (settings, problems);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{path}: the top level is not an object; using the default window");
                return (settings, problems);
            }
            var root = doc.RootElement;
            settings.Width = Whole(root, "width", MinWidth, MaxSide, settings.Width, path, problems) ?? settings.Width;
            settings.Height = Whole(root, "height", MinHeight, MaxSide, settings.Height, path, problems) ?? settings.Height;
            int? x = Whole(root, "x", -MaxSide, MaxSide, null, path, problems);
            int? y = Whole(root, "y", -MaxSide, MaxSide, null, path, problems);
            // A corner needs both coordinates.
            if (x.HasValue && y.HasValue) { settings.X = x; settings.Y = y; }
            if (root.TryGetProperty("fullscreen", out var fs))
            {
                if (fs.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.Fullscreen = fs.GetBoolean();
                else problems.Add($"{path}: fullscreen: expected true or false, got {fs.GetRawText()}; using false");
            }
        }
        catch (JsonException e) { problems.Add($"{path}: not valid JSON ({e.Message}); using the default window"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add($"{path}: cannot read it ({e.Message}); using the default window"); }
        return (settings, problems);
    }

    private static int? Whole(JsonElement root, string field, int min, int max, int? fallback, string path, List<string> problems)
    {
        if (!root.TryGetProperty(field, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= min && n <= max) return n;
        string instead = fallback.HasValue ? $"using {fallback}" : "ignoring the window's place";
        problems.Add($"{path}: {field}: expected a whole number from {min} to {max}, got {v.GetRawText()}; {instead}");
        return null;
    }

    /// <summary>Writes the settings to <paramref name="path"/> atomically; false with <paramref name="error"/> when that failed.</summary>
    public bool TrySave(string path, out string? error)
    {
        var body = new Dictionary<string, object> { ["width"] = Width, ["height"] = Height, ["fullscreen"] = Fullscreen };
        if (X.HasValue && Y.HasValue) { body["x"] = X.Value; body["y"] = Y.Value; }
        try
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(body, new JsonSerializerOptions { WriteIndented = true }));
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{path}: could not write: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// True when a window at this place shows enough of itself on one of the monitors (rectangles as x, y, width,
    /// height) to be grabbed and moved back: a monitor unplugged since, or a place from a bigger desk, fails.
    /// </summary>
    public static bool IsOnAMonitor(int x, int y, int width, int height, ReadOnlySpan<(int X, int Y, int Width, int Height)> monitors)
    {
        const int Grip = 48;
        foreach (var m in monitors)
        {
            int overlapX = Math.Min(x + width, m.X + m.Width) - Math.Max(x, m.X);
            int overlapY = Math.Min(y + height, m.Y + m.Height) - Math.Max(y, m.Y);
            // The top edge (where a title bar is) must be on this monitor, and a grip's worth of the window with it.
            if (overlapX >= Math.Min(Grip, width) && overlapY >= Math.Min(Grip, height) && y >= m.Y && y < m.Y + m.Height) return true;
        }
        return false;
    }
}
