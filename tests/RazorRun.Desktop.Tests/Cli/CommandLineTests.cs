/*
 * Checks CommandLine.Parse, which returns either options or an error text, against lines written
 * as a user would type them. Each test builds its arguments with Args, which fills in paths from a
 * temporary folder that lives as long as the test. Rejected lines also go through Program.Run, to
 * tie the parser's message to the exit code and the error stream.
 */
using RazorRun.Desktop.Cli;

namespace RazorRun.Desktop.Tests.Cli;

public class CommandLineTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly string _script;

    public CommandLineTests()
    {
        // A real script file is needed because --input refuses a path that does not exist; the
        // same file serves as the "is a file" case for --data-dir.
        _script = _dir.Write("input.json", """{"steps": [{"frames": 3}]}""");
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Placeholders are filled in before the split, and the split is on spaces alone, so no
    /// argument can contain one. An empty line gives no arguments at all.
    /// </summary>
    private string[] Args(string line) => line.Replace("$DIR", _dir.Path).Replace("$SCRIPT", _script)
        .Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Every_option_is_read()
    {
        // The values differ from one another, so an option stored in the wrong property shows up.
        // The negative seed proves that a leading minus is not always taken for an option.
        var (o, error) = CommandLine.Parse(Args(
            "--headless --input $SCRIPT --record $DIR/rec.json --level 7 --scene Level3 --data-dir $DIR/data " +
            "--frames 120 --stop-at-end --size 720x1280 --seed -5 --result $DIR/out.json --watch --schema $DIR/s.json"));
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal(_script, o.InputPath);
        Assert.Equal(_dir.File("rec.json"), o.RecordPath);
        Assert.Equal(7, o.Level);
        Assert.Equal("Level3", o.Scene);
        Assert.Equal(_dir.File("data"), o.DataDir);
        Assert.Equal(120, o.Frames);
        Assert.True(o.StopAtEnd);
        Assert.Equal((720, 1280), (o.Width!.Value, o.Height!.Value));
        Assert.Equal(-5, o.Seed);
        Assert.Equal(_dir.File("out.json"), o.ResultPath);
        Assert.True(o.Watch);
        Assert.Equal(_dir.File("s.json"), o.SchemaPath);
    }

    /// <summary>
    /// The empty line must parse, since no option is required. The others cover the --name=value
    /// form and a scene name with a folder in it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--frames=30 --size=540x960")]
    [InlineData("--screenshot $DIR/shot.png --frames 120")]
    [InlineData("--headless --scene levels/Level1")]
    public void Valid_combinations_parse(string line)
    {
        var (o, error) = CommandLine.Parse(Args(line));
        Assert.Null(error);
        Assert.NotNull(o);
    }

    /// <summary>
    /// The second case has a bad value before --help, so the parser must not give up at the first
    /// error.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--frames abc --help")]
    [InlineData("-h")]
    public void Help_wins_over_everything(string line)
    {
        var (o, _) = CommandLine.Parse(Args(line));
        Assert.True(o!.ShowHelp);
    }

    /// <summary>
    /// Each case gives the line, the name the message must open with, and a fragment of its reason.
    /// "--frames -3" is reported as a bad value, while "--frames --headless" counts as a missing
    /// one. A stray word has no option to name, so the word itself, in quotes, takes that place.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames", "'abc'")]
    [InlineData("--frames -3", "--frames", "'-3'")]
    [InlineData("--frames 0", "--frames", "'0'")]
    [InlineData("--frames", "--frames", "expected a value")]
    [InlineData("--frames --headless", "--frames", "expected a value")]
    [InlineData("--level 0", "--level", "'0'")]
    [InlineData("--level 2.5", "--level", "'2.5'")]
    [InlineData("--seed 99999999999", "--seed", "'99999999999'")]
    [InlineData("--size 540", "--size", "'540'")]
    [InlineData("--size 0x960", "--size", "'0x960'")]
    [InlineData("--size 540x-960", "--size", "'540x-960'")]
    [InlineData("--size axb", "--size", "'axb'")]
    [InlineData("--input $DIR/missing.json", "--input", "no such file")]
    [InlineData("--result $DIR/nofolder/out.json", "--result", "does not exist")]
    [InlineData("--record $DIR", "--record", "is a folder")]
    [InlineData("--data-dir $SCRIPT", "--data-dir", "is a file")]
    [InlineData("--scene ../secrets", "--scene", "not a scene name")]
    [InlineData("--headless --screenshot $DIR/s.png", "--screenshot", "needs a window")]
    [InlineData("--fast", "--fast", "unknown option")]
    [InlineData("--headless=yes", "--headless", "takes no value")]
    [InlineData("--headless --stop-at-end=1", "--stop-at-end", "takes no value")]
    [InlineData("--watch=yes", "--watch", "takes no value")]
    [InlineData("--schema $DIR/nofolder/s.json", "--schema", "does not exist")]
    [InlineData("--schema", "--schema", "expected a value")]
    [InlineData("--stop-at-end", "--stop-at-end", "only with --headless")]
    [InlineData("--frames 1 --frames 2", "--frames", "more than once")]
    [InlineData("level3", "'level3'", "unexpected argument")]
    public void A_bad_value_is_one_line_naming_the_option_and_exit_code_2(string line, string option, string detail)
    {
        var (o, error) = CommandLine.Parse(Args(line));
        Assert.Null(o);
        Assert.StartsWith("razorrun: " + option + ":", error);
        Assert.Contains(detail, error);
        Assert.DoesNotContain('\n', error!);

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Run parses the same line afresh and must print exactly the parser's message plus one
        // line end.
        Assert.Equal(2, Program.Run(Args(line), stdout, stderr));
        Assert.Equal(error + Environment.NewLine, stderr.ToString());
    }
}
