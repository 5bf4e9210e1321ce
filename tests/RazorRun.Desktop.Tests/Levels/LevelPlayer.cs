using System.Globalization;
using System.Text.Json;
using RazorRun.Desktop.Replay;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Levels;

/// <summary>Plays one level headless through the program's entry, a fresh data folder per run, stopping soon after the level ends.</summary>
internal sealed class LevelPlayer(TempFolder dir, string level)
{
    // Runs are deterministic, so a script played once on a level need not be played again in this process: the
    // plain ride of one test is the first candidate of the level's search.
    private static readonly Dictionary<string, RideOutcome> Played = new(StringComparer.Ordinal);

    private int _runs;

    public string Level { get; } = level;

    public RideOutcome Play(InputScript script)
    {
        string key = Level + "\n" + script.ToJson();
        lock (Played)
            if (Played.TryGetValue(key, out var known)) return known;
        var outcome = PlayAfresh(script);
        lock (Played) Played[key] = outcome;
        return outcome;
    }

    private RideOutcome PlayAfresh(InputScript script)
    {
        string name = Level + "-" + (_runs++).ToString(CultureInfo.InvariantCulture);
        dir.Write(name + ".json", script.ToJson());
        var args = new[]
        {
            "--headless", "--stop-at-end", "--scene", Level, "--input", dir.File(name + ".json"),
            "--data-dir", dir.File("data-" + name), "--result", dir.File("result-" + name + ".json"),
        };
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = Program.Run(args, output, errors, [new CapturingLogSink()], ShippedLevels.ContentRoot);
        Assert.True(code == 0, $"{Level}: the program exited with {code}: {errors}");
        var json = JsonDocument.Parse(File.ReadAllText(dir.File("result-" + name + ".json"))).RootElement.Clone();
        return RideOutcome.Read(json);
    }

    /// <summary>How far one pixel of sideways drag moves the level's steering (−1 … +1), read from the loaded level.</summary>
    public float DeflectionPerPixel()
    {
        using var host = new HeadlessHost();
        Assert.True(ContentLoader.Install(host.Runtime, ShippedLevels.ContentRoot, typeof(Game.GameAssembly).Assembly));
        host.Runtime.LoadScene(Level);
        host.Step();
        var mover = host.Scene.FindObjectOfType<Game.ShaverMover>();
        var input = host.Scene.FindObjectOfType<Game.InputHandler>();
        Assert.True(mover != null && input != null, $"{Level}: no ShaverMover or InputHandler to steer with");
        float perPixel = mover.sensitivity * input.sensitivityHorizontal;
        Assert.True(perPixel > 0f, $"{Level}: sideways drag does not steer (sensitivity {mover.sensitivity}, input {input.sensitivityHorizontal})");
        return perPixel;
    }
}
