/*
 * Checks that a level plays and loads the same whatever was loaded before it. One test runs the
 * whole program twice in one process with the same script, which wins, moves on, fails and
 * retries, and compares the two result files as text. The other loads a level in a fresh host and
 * again after another level in a second host, and compares what each host then holds.
 */
using RazorRun.Desktop.Tests.Levels;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Session;

public class LevelSwitchTests
{
    // Level 1 won (E) and CONTINUE tapped; level 2 steered, failed (Q) and RETRY tapped; level 2 again, steered alike.
    private const string MoveOnAndRetry = """
        {"screen": [1080, 1920], "dt": 0.0166667, "steps": [{"frames": 20}, {"frames": 3, "touch": [540, 500]}, {"frames": 60},
         {"frames": 1, "keys": ["E"]}, {"frames": 120}, {"frames": 3, "touch": [540, 660]}, {"frames": 30},
         {"frames": 3, "touch": [540, 500]}, {"frames": 40, "touch": [540, 600], "to": [700, 600]}, {"frames": 1, "keys": ["Q"]},
         {"frames": 120}, {"frames": 3, "touch": [540, 730]}, {"frames": 30},
         {"frames": 3, "touch": [540, 500]}, {"frames": 40, "touch": [540, 600], "to": [700, 600]}, {"frames": 600}]}
        """;

    /// <summary>
    /// The name keeps script, data folder and result of each run apart, so the second run cannot
    /// pick up the store the first one saved.
    /// </summary>
    private static string Play(TempFolder dir, string name)
    {
        var script = dir.Write(name + ".json", MoveOnAndRetry);
        var args = new[] { "--headless", "--level", "1", "--input", script, "--data-dir", dir.File("data-" + name), "--result", dir.File(name + "-out.json") };
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = Program.Run(args, output, errors, [new CapturingLogSink()], ShippedLevels.ContentRoot);
        Assert.True(code == 0, $"the program exited with {code}: {errors}");
        return File.ReadAllText(dir.File(name + "-out.json"));
    }

    [Fact]
    public void Moving_on_and_retrying_gives_the_same_outcome_whatever_the_process_built_before()
    {
        using var dir = new TempFolder();
        // The second run finds the bodies and collider meshes the first one built; it must play out the same.
        string first = Play(dir, "first");
        string again = Play(dir, "again");
        Assert.Equal(first, again);
        Assert.Contains("\"scene\": \"Level2\"", first);
        // Split yields one piece more than there are matches, hence the minus one. The three
        // starts are level 1, level 2 and the retry of level 2.
        Assert.Equal(3, first.Split("level_started").Length - 1);
    }

    /// <summary>
    /// Anything the earlier level left behind, or anything the later one failed to build, shows up
    /// as a difference in one of these numbers.
    /// </summary>
    private static (int Bodies, int Renderers, int Objects) Counts(HeadlessHost host) =>
        (host.Runtime.Physics.BodyCount, host.Runtime.Service<RenderWorld>().RendererCount, host.Scene.ObjectCount);

    /// <summary>
    /// The second row loads the same level twice, as a retry does.
    /// </summary>
    [Theory]
    [InlineData("Level1", "Level2")]
    [InlineData("Level4", "Level4")]
    [InlineData("Level3", "Level12")]
    public void A_level_loaded_after_another_holds_what_it_holds_loaded_alone(string before, string level)
    {
        using var alone = new HeadlessHost();
        Assert.True(ContentLoader.Install(alone.Runtime, ShippedLevels.ContentRoot, typeof(Game.GameAssembly).Assembly));
        alone.Runtime.LoadScene(level);
        alone.Step(3);

        using var after = new HeadlessHost();
        Assert.True(ContentLoader.Install(after.Runtime, ShippedLevels.ContentRoot, typeof(Game.GameAssembly).Assembly));
        after.Runtime.LoadScene(before);
        after.Step(3);
        after.Runtime.LoadScene(level);
        // Both hosts run three frames after loading the level, so the counts are taken at the same
        // age.
        after.Step(3);

        Assert.Equal(Counts(alone), Counts(after));
    }
}
