/*
 * Writes a content folder with a single scene, runs it headless for three frames and compares the
 * complete list of logged errors with the two expected messages.
 */
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Session;

/// <summary>A placement left without a path, in a shipped-style level, says which file and object.</summary>
public class RuntimeWarningPlaceTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly CapturingLogSink _log = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_placement_without_a_path_names_the_scene_file_and_each_object()
    {
        Directory.CreateDirectory(_dir.File("content/scenes"));
        _dir.Write("content/build.json", """{"scenes": ["Level3"]}""");
        // Neither component has a path. They sit under a parent so that the message must give the
        // full way to the object, Coins/Coin8, and not just its name.
        _dir.Write("content/scenes/Level3.json", """
            {"objects": [{"name": "Coins", "children": [
              {"name": "Coin8", "components": [{"type": "PathPlacement"}]},
              {"name": "Coin9", "components": [{"type": "PathPlacement"}]}
            ]}]}
            """);
        var args = $"--headless --frames 3 --data-dir {_dir.File("data")}".Split(' ');
        // A missing path is logged as an error, yet the run still exits with 0.
        Assert.Equal(0, Program.Run(args, new StringWriter(), new StringWriter(), [_log], _dir.File("content")));
        // The whole list is compared: one message per object, not one per frame.
        Assert.Equal(new[]
        {
            "[PATH] scenes/Level3.json: Coins/Coin8: PathPlacement.path: not set; the object stays where it is.",
            "[PATH] scenes/Level3.json: Coins/Coin9: PathPlacement.path: not set; the object stays where it is.",
        }, _log.Messages(LogLevel.Error));
    }
}
