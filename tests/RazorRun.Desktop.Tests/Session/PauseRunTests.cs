using System.Text.Json;
using System.Text.Json.Nodes;
using RazorRun.Desktop.Tests.Levels;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Session;

/// <summary>Escape in a headless script pauses the shipped game; the outcome tells the paused time apart.</summary>
public class PauseRunTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    // Level 2 ridden without steering fails on a pimple a few seconds in; the pause falls a second into the ride.
    private const string Start = """{"frames": 20}, {"frames": 3, "touch": [540, 800]}, {"frames": 60}""";
    private const string Pause = """{"frames": 1, "keys": ["Escape"]}, {"frames": 299}, {"frames": 1, "keys": ["Escape"]}""";

    private JsonObject Play(string name, string steps, params string[] more)
    {
        _dir.Write(name + ".json", """{"screen": [1080, 1920], "dt": 0.0166667, "steps": [""" + steps + "]}");
        return Replay(name, _dir.File(name + ".json"), more);
    }

    private JsonObject Replay(string name, string script, params string[] more)
    {
        string[] args =
        [
            "--headless", "--stop-at-end", "--scene", "Level2", "--input", script,
            "--data-dir", _dir.File("data-" + name), "--result", _dir.File(name + "-out.json"), .. more,
        ];
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Assert.Equal(0, Program.Run(args, output, errors, [new CapturingLogSink()], ShippedLevels.ContentRoot));
        return JsonNode.Parse(File.ReadAllText(_dir.File(name + "-out.json")))!.AsObject();
    }

    [Fact]
    public void A_paused_ride_ends_as_the_plain_one_with_the_pause_beside_its_seconds()
    {
        var paused = Play("paused", Start + ", " + Pause + """, {"frames": 1200}""");
        var plain = Play("plain", Start + """, {"frames": 1}, {"frames": 1200}""");

        Assert.Equal("FAIL", (string?)paused["state"]);
        Assert.Equal(5.0, (double)paused["pausedSeconds"]!, 3);
        Assert.Equal(0.0, (double)plain["pausedSeconds"]!);
        Assert.Equal((int)plain["frames"]! + 300, (int)paused["frames"]!);
        foreach (var key in new[] { "frames", "pausedSeconds" })
        {
            paused.Remove(key);
            plain.Remove(key);
        }
        Assert.Equal(plain.ToJsonString(), paused.ToJsonString());
    }

    // A window that loses the focus pauses the game; a recording keeps the stretch without focus, so its replay
    // pauses where the run did rather than riding on through it.
    [Fact]
    public void A_recorded_focus_loss_pauses_the_replay_where_it_paused_the_run()
    {
        var plain = Play("plain", Start + """, {"frames": 1}, {"frames": 1200}""");
        var away = Play("away", Start + """, {"frames": 300, "unfocused": true}, {"frames": 1, "keys": ["Escape"]}, {"frames": 1200}""",
            "--record", _dir.File("away-rec.json"));
        Assert.Equal("FAIL", (string?)away["state"]);
        Assert.InRange((double)away["pausedSeconds"]!, 5.0, 5.05);
        Assert.Equal(plain["end"]!.ToJsonString(), away["end"]!.ToJsonString());
        Assert.Equal((double)plain["seconds"]!, (double)away["seconds"]!);

        Assert.Contains("\"unfocused\": true", File.ReadAllText(_dir.File("away-rec.json")));
        Replay("again", _dir.File("away-rec.json"));
        Assert.Equal(File.ReadAllText(_dir.File("away-out.json")), File.ReadAllText(_dir.File("again-out.json")));
    }

    [Fact]
    public void Quit_on_the_pause_panel_ends_the_run_there_with_the_store_written()
    {
        // The panel's Quit button sits 280 reference units under the middle of a card raised 40 above the screen's.
        var outcome = Play("quit", Start + """, {"frames": 1, "keys": ["Escape"]}, {"frames": 5}, {"frames": 3, "touch": [540, 720]}, {"frames": 600}""");
        Assert.Equal(20 + 3 + 60 + 1 + 5 + 4, (int)outcome["frames"]!);
        Assert.Equal("INGAME", (string?)outcome["state"]);
        using var store = JsonDocument.Parse(File.ReadAllText(_dir.File("data-quit/store.json")));
        Assert.Equal(JsonValueKind.Object, store.RootElement.ValueKind);
    }
}
