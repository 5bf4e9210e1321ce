/*
 * Turns the input of a run into something tests can compare. Each `Update` appends one text line
 * to `Frames` and advances a few counters, and `Fill` copies those counters into the run's
 * outcome. `WriteContent` places the probe in a content folder for runs through the program, while
 * `Install` puts it straight into a host for tests that read `Frames` themselves.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Replay;

/// <summary>Writes down what each frame's input looked like, and makes a run's outcome depend on all of it.</summary>
internal sealed class InputProbe : Component, IRunReport
{
    /// <summary>Writes a content folder into <paramref name="dir"/> whose one scene, "Probe", holds a probe.</summary>
    public static void WriteContent(TempFolder dir)
    {
        // The scene file names the component only by the string "InputProbe", so the type has to
        // be registered from this assembly before the scene is loaded.
        ComponentTypes.Register(typeof(InputProbe).Assembly);
        Directory.CreateDirectory(dir.File("content/scenes"));
        dir.Write("content/build.json", """{ "scenes": ["Probe"] }""");
        dir.Write("content/scenes/Probe.json", """{ "objects": [ { "name": "probe", "components": [ { "type": "InputProbe" } ] } ] }""");
    }

    public readonly List<string> Frames = new();
    private int _moves, _taps, _presses;
    private float _travel;

    protected override void Update()
    {
        var input = Input;
        string line = input.TouchCount == 0 ? "up" : Describe(input.GetTouch(0));
        if (input.PointerPressed) line += " press";
        if (input.PointerReleased) line += " release";
        if (input.GetKeyDown(Key.E)) { line += " E"; _presses++; }
        Frames.Add(line);

        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            if (t.Phase == TouchPhase.Began) _taps++;
            if (t.Phase == TouchPhase.Moved) _moves++;
            // Position and a random draw are added as well as movement, so a finger held still at
            // x = 540 still adds 0.54 plus the draw. That makes the sum depend on the seed and on
            // the number of touched frames.
            _travel += t.DeltaPosition.Length() + t.Position.X * 1e-3f + Random.Value;
        }
        Runtime.Store.SetInt("taps", _taps);
    }

    private static string Describe(Touch t) =>
        $"{t.Phase} {t.Position.X:0.##},{t.Position.Y:0.##} d{t.DeltaPosition.X:0.##},{t.DeltaPosition.Y:0.##}";

    public void Fill(IDictionary<string, object> outcome)
    {
        // The level's outcome names are reused for probe counts: moved frames as `hairShaved`, E
        // presses as `pimplesBurst`.
        outcome["state"] = _taps > 0 ? "INGAME" : "READY";
        outcome["hairShaved"] = _moves;
        outcome["pimplesBurst"] = _presses;
        outcome["travel"] = _travel;
    }

    public static InputProbe Install(HeadlessHost host)
    {
        InputProbe? probe = null;
        // The null-forgiving return relies on the callback having run by the time `LoadScene`
        // returns.
        host.LoadScene("Probe", s => probe = s.CreateObject("probe").AddComponent<InputProbe>());
        return probe!;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
