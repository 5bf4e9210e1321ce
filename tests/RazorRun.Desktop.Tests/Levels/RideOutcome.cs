using System.Globalization;
using System.Text.Json;

namespace RazorRun.Desktop.Tests.Levels;

/// <summary>The parts of a level run's outcome that tell how the ride went and where it ended.</summary>
internal sealed record RideOutcome(string State, int Errors, float Fraction, float? Lateral, double? DeathSeconds, string? Cause, JsonElement Json)
{
    // A razor that died and tumbled over the line in the last half second won the level, but not by riding it.
    public bool Won => State == "WIN" && !Died;
    public bool Died => DeathSeconds != null;

    public static RideOutcome Read(JsonElement json)
    {
        var end = json.GetProperty("end");
        float? lateral = end.TryGetProperty("lateral", out var l) ? l.GetSingle() : null;
        double? died = end.TryGetProperty("seconds", out var s) ? s.GetDouble() : null;
        string? cause = end.TryGetProperty("cause", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
        return new RideOutcome(json.GetProperty("state").GetString()!, json.GetProperty("errors").GetInt32(),
            end.GetProperty("fraction").GetSingle(), lateral, died, cause, json);
    }

    /// <summary>One line for a test message: the state and where the razor's ride ended.</summary>
    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        string at = string.Format(inv, "{0} at fraction {1:0.###}", State, Fraction);
        if (Died) at += string.Format(inv, ", offset {0:0.###}, killed by {1} at {2:0.##} s", Lateral, Cause ?? "(nothing named)", DeathSeconds);
        return at + string.Format(inv, ", {0} s, hair {1}/{2}", Json.GetProperty("seconds").GetDouble(),
            Json.GetProperty("hairShaved").GetInt32(), Json.GetProperty("hairTotal").GetInt32());
    }
}
