/*
 * Checks which runs get the development tools and what --dev, --version and --help do. The first
 * test follows the setting from the parsed options into a session built by GameSetup, over game
 * content written to a temporary folder; the others need only the parser or Program.Run with
 * captured output.
 */
using System.Text.RegularExpressions;
using RazorRun.Desktop.Cli;
using RazorRun.Desktop.Session;
using RazorRun.Desktop.Tests.Replay;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Cli;

/// <summary>Player runs and development runs, and the options that only print and exit.</summary>
public class DevelopmentRunTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public DevelopmentRunTests()
    {
        InputProbe.WriteContent(_dir);
        _dir.Write("input.json", """{"steps": [{"frames": 1, "keys": ["E"]}]}""");
    }

    public void Dispose() => _dir.Dispose();

    private string[] Args(string line) => line.Replace("$DIR", _dir.Path).Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Every line also gets --data-dir, which keeps the session's data in the temporary folder and
    /// must not turn the tools on by itself. So the empty case stands for a plain player run.
    /// </summary>
    [Theory]
    // command line, development keys and panel on
    [InlineData("", false)]
    [InlineData("--frames 10 --size 540x960", false)]
    [InlineData("--dev", true)]
    [InlineData("--headless", true)]
    [InlineData("--input $DIR/input.json", true)]
    public void Only_dev_headless_and_scripted_runs_get_the_development_tools(string line, bool on)
    {
        var (options, error) = CommandLine.Parse(Args(line + " --data-dir $DIR/data"));
        Assert.Null(error);
        Assert.Equal(on, options!.DevelopmentTools);

        // What the game reads: the runtime's launch options, as the program sets them up.
        var (session, setupError) = GameSetup.Create(options, 540, 960, contentRoot: _dir.File("content"), logSinks: [new CapturingLogSink()]);
        Assert.Null(setupError);
        using (session) Assert.Equal(on, session!.Runtime.Service<LaunchOptions>().DevelopmentTools);
    }

    [Fact]
    public void Dev_takes_no_value_and_once_only()
    {
        Assert.Equal("razorrun: --dev: takes no value", CommandLine.Parse(["--dev=yes"]).Error);
        Assert.Equal("razorrun: --dev: given more than once", CommandLine.Parse(["--dev", "--dev"]).Error);
    }

    /// <summary>
    /// As with help, a bad value earlier on the line must not keep the version from being printed.
    /// </summary>
    [Theory]
    [InlineData("--version")]
    [InlineData("--frames abc --version")]
    public void Version_prints_the_release_number_and_exits_0(string line)
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(Args(line), output, new StringWriter()));
        // Accepts "RazorRun 1.2.3" or "RazorRun 1.2.3-beta.1", with either platform's line end.
        Assert.Matches(new Regex(@"^RazorRun \d+\.\d+\.\d+(-[0-9A-Za-z.]+)?\r?\n$"), output.ToString());
    }

    [Fact]
    public void Help_lists_the_options_and_the_keys_of_a_player_and_of_a_development_run()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], output, new StringWriter()));
        var text = output.ToString();
        // Entries such as "Q fail" tie a key to its action, and "M " keeps its space so that a
        // capital M inside a longer word does not count.
        foreach (var entry in new[] { "--dev", "--version", "drag", "Escape", "M ", "F11", "F12", "F3", "Q fail", "E win", "R start", "K burst", "window.json" })
            Assert.Contains(entry, text);
    }
}
