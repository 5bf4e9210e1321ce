namespace RazorRun.Desktop.Window;

/// <summary>
/// Raylib answers F12 itself: at the end of the frame that polled the press it writes screenshotNNN.png (a counter
/// from 000 for each process) into the working folder it saw when the window opened. The game saves its own
/// screenshot in the data folder, so raylib's copy is removed as soon as the game sees the same press.
/// </summary>
internal sealed class StrayScreenshots
{
    private readonly string _folder;
    private readonly DateTime _since;
    private int _count;

    /// <summary>Call just before the window opens, while the working folder is the one raylib will use.</summary>
    public StrayScreenshots()
    {
        _folder = Directory.GetCurrentDirectory();
        // File times are coarse on some file systems: allow a little slack.
        _since = DateTime.UtcNow.AddSeconds(-2);
    }

    /// <summary>For each F12 press the game sees: deletes the file raylib wrote for it, if raylib wrote it during this run.</summary>
    public void RemoveNext()
    {
        var path = Path.Combine(_folder, $"screenshot{_count++:000}.png");
        try
        {
            // A file of that name from before this run is not raylib's answer to this press: leave it alone.
            if (File.Exists(path) && File.GetLastWriteTimeUtc(path) >= _since) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A file name in <paramref name="folder"/> for a screenshot taken now: the time, and a number if that is taken.</summary>
    public static string NewPath(string folder, DateTime now)
    {
        string stem = $"screenshot-{now:yyyyMMdd-HHmmss}";
        var path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
