/*
 * Covers how the window's size, place and full-screen state are saved, loaded and applied.
 * WindowSettings.Load returns the settings together with a list of problems, so a bad file still
 * gives a usable window. IsOnAMonitor decides whether a place can be used, and
 * Program.RememberedWindow merges the file with the command line into WindowOptions. Most tests
 * work on one settings file in a temporary folder that is fresh for each test.
 */
using RazorRun.Desktop.Cli;
using RazorRun.Desktop.Window;

namespace RazorRun.Desktop.Tests.Window;

public class WindowSettingsTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string FilePath => _dir.File(WindowSettings.FileName);

    [Fact]
    public void Size_place_and_full_screen_survive_a_save_and_a_load_and_the_write_leaves_no_temporary_file()
    {
        // The negative X is a valid place, on a monitor to the left of the main one, and must not
        // be lost or set to zero.
        var saved = new WindowSettings { Width = 800, Height = 1000, X = -1200, Y = 40, Fullscreen = true };
        Assert.True(saved.TrySave(FilePath, out var error), error);
        Assert.False(File.Exists(FilePath + ".tmp"));

        var (loaded, problems) = WindowSettings.Load(FilePath);
        Assert.Empty(problems);
        Assert.Equal((800, 1000, -1200, 40, true), (loaded.Width, loaded.Height, loaded.X!.Value, loaded.Y!.Value, loaded.Fullscreen));
    }

    [Fact]
    public void A_missing_file_gives_the_default_window_without_complaint()
    {
        var (loaded, problems) = WindowSettings.Load(FilePath);
        Assert.Empty(problems);
        // Without a file there is no place at all, which is different from a place at 0,0.
        Assert.Equal((540, 960, false, false), (loaded.Width, loaded.Height, loaded.X.HasValue, loaded.Fullscreen));
    }

    /// <summary>
    /// Height 10 is too small and width 99999 too large, and each falls back alone. X and y count
    /// as a pair: a bad x drops the place although y is good. Broken JSON keeps nothing, not even
    /// the 600 that was readable before the break.
    /// </summary>
    [Theory]
    // file text, the field named in the one problem, what is kept: width, height, has a place, full screen
    [InlineData("""{"width": "wide", "height": 700}""", "width:", 540, 700, false, false)]
    [InlineData("""{"width": 600, "height": 10}""", "height:", 600, 960, false, false)]
    [InlineData("""{"width": 99999, "height": 700}""", "width:", 540, 700, false, false)]
    [InlineData("""{"x": 10.5, "y": 20, "fullscreen": true}""", "x:", 540, 960, false, true)]
    [InlineData("""{"x": 10, "y": 20, "fullscreen": "yes"}""", "fullscreen:", 540, 960, true, false)]
    [InlineData("""{"width": 600,""", "not valid JSON", 540, 960, false, false)]
    [InlineData("""[600, 700]""", "not an object", 540, 960, false, false)]
    public void A_bad_field_is_named_with_the_file_and_falls_back_alone(string text, string named, int width, int height, bool placed, bool full)
    {
        File.WriteAllText(FilePath, text);
        var (loaded, problems) = WindowSettings.Load(FilePath);
        // Exactly one problem: the good fields beside the bad one must not be complained about.
        var problem = Assert.Single(problems);
        Assert.StartsWith(FilePath + ": ", problem);
        Assert.Contains(named, problem);
        Assert.Equal((width, height, placed, full), (loaded.Width, loaded.Height, loaded.X.HasValue, loaded.Fullscreen));
    }

    [Fact]
    public void A_failed_write_names_the_file_and_keeps_the_old_one_whole()
    {
        new WindowSettings { Width = 700, Height = 900 }.TrySave(FilePath, out _);
        // The write goes to a temporary file first; a folder in its way makes that step fail.
        Directory.CreateDirectory(FilePath + ".tmp");
        Assert.False(new WindowSettings { Width = 300, Height = 400 }.TrySave(FilePath, out var error));
        Assert.StartsWith(FilePath + ": could not write", error);
        // Still 700 and not 300: the failed save stopped before it touched the real file.
        Assert.Equal(700, WindowSettings.Load(FilePath).Settings.Width);
    }

    /// <summary>
    /// The right monitor ends at 1920 + 1920 = 3840, so x 3792 leaves exactly 48 pixels on it and
    /// 3800 only 40. At x -500 the 540-wide window reaches 40 pixels into the left monitor, again
    /// less than a grip.
    /// </summary>
    public static TheoryData<int, int, bool> Places() => new()
    {
        { 100, 100, true },      // on the left monitor
        { 2000, 300, true },     // on the right one
        { -500, 100, false },    // left of every monitor
        { 100, 1200, false },    // below both
        { 1900, 100, true },     // straddling both: its top edge is on the left one
        { 3792, 100, true },     // just a grip's width (48 pixels) on the right one
        { 3800, 100, false },    // less than a grip on it
        { 100, -20, false },     // title bar above the top edge
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_place_off_every_monitor_is_refused(int x, int y, bool accepted)
    {
        // Each entry is x, y, width and height: two monitors of equal size side by side.
        ReadOnlySpan<(int, int, int, int)> monitors = [(0, 0, 1920, 1080), (1920, 0, 1920, 1080)];
        Assert.Equal(accepted, WindowSettings.IsOnAMonitor(x, y, 540, 960, monitors));
    }

    /// <summary>
    /// --size replaces only the width and height; place and full screen come from the file in both
    /// rows.
    /// </summary>
    [Theory]
    // command line, file, window opened at
    [InlineData("", """{"width": 800, "height": 1000, "x": 5, "y": 6, "fullscreen": true}""", 800, 1000)]
    [InlineData("--size 300x500", """{"width": 800, "height": 1000, "x": 5, "y": 6, "fullscreen": true}""", 300, 500)]
    public void The_window_opens_as_remembered_unless_the_command_line_gives_a_size(string line, string file, int width, int height)
    {
        File.WriteAllText(FilePath, file);
        // For the empty line only --data-dir is left, and it leads the program to the settings
        // file written above.
        var (options, _) = CommandLine.Parse((line + " --data-dir " + _dir.Path).Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var window = new WindowOptions();
        // The returned list holds the problems found in the file; SettingsPath is set as well,
        // naming the file the settings came from.
        Assert.Empty(Program.RememberedWindow(window, options!));
        Assert.Equal((width, height, 5, 6, true, FilePath), (window.Width, window.Height, window.X!.Value, window.Y!.Value, window.Fullscreen, window.SettingsPath));
    }
}
