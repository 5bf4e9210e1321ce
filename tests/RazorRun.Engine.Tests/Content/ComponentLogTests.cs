/*
 * Checks the log lines that a component's warnings and errors turn into. Load writes a scene with
 * a WarnProbe on Coins/Coin8, installs and opens it, and each Step then makes the probe log the
 * same message again. The log must add the scene file and object path, write a repeated line once,
 * keep counting it and allocate nothing for the repeats.
 */
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Content;

/// <summary>What a component logs at run time says where it comes from, and says it once however often it happens.</summary>
public class ComponentLogTests : IDisposable
{
    /// <summary>Warns (or errs) with its message in every frame.</summary>
    public sealed class WarnProbe : Component
    {
        public string message = "";
        public bool error;

        protected override void Update()
        {
            if (error) Log.Error(message);
            else Log.Warning(message);
        }
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own
    /// folder and host.
    /// </summary>
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The message goes into the JSON unescaped, so it must not hold quotes or backslashes. The
    /// flag is spelled out because C# would format it as "True", which JSON does not accept.
    /// </summary>
    private HeadlessHost Load(string message, bool error = false)
    {
        _content.Write("build.json", """{"scenes": ["Level3"]}""")
            .Scene("Level3", $$"""
                {"objects": [{"name": "Coins", "children": [
                  {"name": "Coin8", "components": [{"type": "WarnProbe", "message": "{{message}}", "error": {{(error ? "true" : "false")}}}]}
                ]}]}
                """);
        var host = _content.Host;
        Assert.True(_content.Installed, string.Join("\n", _content.Errors));
        host.LoadScene(0);
        return host;
    }

    /// <summary>
    /// A closed leading tag stays in front and the place goes in after it. Without a tag, or with
    /// one that is never closed, the place comes first and the message follows whole.
    /// </summary>
    [Theory]
    [InlineData("[PATH] PathPlacement.path: not set", false, "[PATH] scenes/Level3.json: Coins/Coin8: PathPlacement.path: not set")]
    [InlineData("[SOUND MODULE] No clip 0 (it has 0).", true, "[SOUND MODULE] scenes/Level3.json: Coins/Coin8: No clip 0 (it has 0).")]
    [InlineData("no tag here", false, "scenes/Level3.json: Coins/Coin8: no tag here")]
    [InlineData("[UNCLOSED tag", false, "scenes/Level3.json: Coins/Coin8: [UNCLOSED tag")]
    public void A_runtime_warning_names_the_scene_file_and_the_object(string message, bool error, string expected)
    {
        var host = Load(message, error);
        host.Step();
        Assert.Equal(expected, Assert.Single(host.LogSink.Messages(error ? LogLevel.Error : LogLevel.Warning)));
    }

    [Fact]
    public void A_repeated_warning_is_written_once_counted_every_time_and_summed_up_at_shutdown()
    {
        var host = Load("[PROBE] still broken");
        // Ten frames give a count of 10 but one written line and 9 repeats, looked up by the full
        // line with its place. Shutdown adds the summary as a second line.
        host.Step(10);
        const string line = "[PROBE] scenes/Level3.json: Coins/Coin8: still broken";
        Assert.Equal(new[] { line }, host.LogSink.Messages(LogLevel.Warning));
        Assert.Equal(10, host.Runtime.Log.WarningCount);
        Assert.Equal(9, host.Runtime.Log.RepeatsOf(line));

        host.Runtime.Shutdown();
        Assert.Equal(new[] { line, line + " (repeated 9 more times)" }, host.LogSink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Frames_that_repeat_a_warning_allocate_nothing()
    {
        var host = Load("[PROBE] still broken");
        // The first frames get the one-off work done, such as compiling methods and storing the
        // line, so that only pure repeats are measured.
        host.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Single(host.LogSink.Messages(LogLevel.Warning));
    }
}
