using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using RazorRun.Engine;

namespace RazorRun.Desktop.Session;

/// <summary>
/// What a run ended with, as JSON: the scene, the level and game state, counts the game reports through
/// <see cref="IRunReport"/> components, the number of errors logged and every stored value. Holds nothing that
/// changes between two runs of the same script (no clock time), so equal runs give equal bytes.
/// </summary>
public sealed class RunOutcome
{
    private RunOutcome(OrderedDictionary<string, object> values) { Values = values; }

    /// <summary>The keys in the order they are written; game reports may add keys after the standard ones.</summary>
    public OrderedDictionary<string, object> Values { get; }

    /// <summary>Reads the outcome from a runtime after its last frame.</summary>
    /// <param name="seconds">How long the run played (paused frames not counted); "pausedSeconds" beside it says how long it stood.</param>
    /// <param name="analytics">Reports sent during the run, written under "analytics" when given.</param>
    /// <param name="loadError">What did not load, written under "loadError" (file and problems) when given.</param>
    public static RunOutcome Collect(Runtime runtime, int frames, double seconds, IReadOnlyList<AnalyticsEvent>? analytics = null,
        SceneLoadError? loadError = null)
    {
        var scene = runtime.ActiveScene;
        var v = new OrderedDictionary<string, object>(StringComparer.Ordinal)
        {
            ["scene"] = scene.Name,
            ["buildIndex"] = scene.BuildIndex,
            ["level"] = 0,
            ["state"] = "READY",
            ["frames"] = frames,
            ["seconds"] = Math.Round(seconds, 6),
            ["pausedSeconds"] = Math.Round(runtime.Time.PausedTime, 6),
            ["hairTotal"] = 0,
            ["hairShaved"] = 0,
            ["pimplesBurst"] = 0,
            ["currencyInLevel"] = 0,
        };
        // Every reporting component, inactive ones too: a manager switched off at the end of a level still knows its counts.
        var objects = new List<SceneObject>();
        scene.GetObjects(objects);
        foreach (var o in objects)
            foreach (var c in o.Components)
            {
                if (c is not IRunReport report) continue;
                try { report.Fill(v); }
                catch (Exception e) { runtime.Log.Error($"[RUN] {c.GetType().Name}.Fill threw on '{o.Path}': {e.GetType().Name}: {e.Message}"); }
            }
        // Counted last so that a failing report is included.
        v["errors"] = runtime.Log.ErrorCount;
        v["store"] = new SortedDictionary<string, int>(runtime.Store.Values.ToDictionary(), StringComparer.Ordinal);
        if (analytics != null)
        {
            var list = new List<object>();
            foreach (var a in analytics)
                list.Add(new OrderedDictionary<string, object> { ["event"] = a.Name, ["level"] = a.Level, ["completed"] = a.Completed, ["score"] = a.Score });
            v["analytics"] = list;
        }
        if (loadError != null)
            v["loadError"] = new OrderedDictionary<string, object> { ["file"] = loadError.File, ["message"] = loadError.Describe(), ["problems"] = loadError.Problems };
        return new RunOutcome(v);
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            WriteValue(w, Values);
        ms.WriteByte((byte)'\n');
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public void Save(string path) => File.WriteAllText(path, ToJson());

    /// <summary>One line for a person reading the console.</summary>
    public string Summary()
    {
        string Get(string key) => Values.TryGetValue(key, out var o) ? Convert.ToString(o, CultureInfo.InvariantCulture) ?? "" : "";
        return $"razorrun: {Get("scene")} (#{Get("buildIndex")}) level {Get("level")} {Get("state")} after {Get("frames")} frames "
             + $"({Get("seconds")} s): hair {Get("hairShaved")}/{Get("hairTotal")}, pimples {Get("pimplesBurst")}, "
             + $"currency {Get("currencyInLevel")}, errors {Get("errors")}";
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case float or double: w.WriteNullValue(); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry kv in dict)
                {
                    w.WritePropertyName(Convert.ToString(kv.Key, CultureInfo.InvariantCulture)!);
                    WriteValue(w, kv.Value);
                }
                w.WriteEndObject();
                break;
            case IEnumerable items:
                w.WriteStartArray();
                foreach (var item in items) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
