namespace RazorRun.Desktop.Cli;

/// <summary>
/// Whether a window can be opened at all. Raylib kills the process when there is no display, so the program asks
/// first, before anything native (the sound device included) is touched. Our raylib build talks X11 only.
/// </summary>
internal static class DisplayCheck
{
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "razorrun: no display (DISPLAY is not set): the window needs one; run under xvfb-run or use --headless";
    }
}
