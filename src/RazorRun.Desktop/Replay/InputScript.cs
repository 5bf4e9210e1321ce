/*
 * Holds a scripted run as a list of steps and converts it from and to JSON. Load reads the file
 * and hands its text to Parse, which passes the root element to Read and its helpers. They throw
 * ScriptError with the field's path at the first bad value, and Parse turns that into the error
 * half of its result. ToJson writes the field names that Read accepts, so a field added to one
 * needs adding to the other. The constructor also serves scripts built in code, and so repeats the
 * limit on total frames.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using RazorRun.Engine;

namespace RazorRun.Desktop.Replay;

/// <summary>
/// A scripted input: <c>{"screen": [w, h], "dt": seconds, "steps": [{"frames": n, "touch": [x, y], "to": [x, y], "keys": ["E"]}]}</c>.
/// Pixels from the bottom-left corner, y up. <c>screen</c> defaults to 1080 × 1920; <c>dt</c> is optional. A recording
/// also says what the run started from (<see cref="RunStart"/>): <c>"seed": n, "level": n, "scene": "Name", "store": {"key": n}, "dev": false</c>.
/// </summary>
public sealed class InputScript
{
    public const int DefaultWidth = 1080, DefaultHeight = 1920;

    /// <summary>The most frames a script may add up to: about 19 days at 60 frames per second, far inside an int.</summary>
    public const int MaxTotalFrames = 100_000_000;

    // The clock never simulates a longer frame than this, so a longer dt would silently replay slower.
    private const float MaxDt = Clock.DefaultMaxDeltaTime;

    /// <summary>
    /// Keeps the caller's list rather than a copy, and adds up the frames once: changing the list
    /// afterwards would leave TotalFrames out of step with it.
    /// </summary>
    public InputScript(IReadOnlyList<InputStep> steps, int width = DefaultWidth, int height = DefaultHeight, float? dt = null, RunStart? start = null)
    {
        Steps = steps;
        Start = start ?? RunStart.None;
        Width = width;
        Height = height;
        Dt = dt;
        // Summed as a long because two steps of int.MaxValue frames would wrap an int to −2 and
        // slip under the limit. After the check the total fits the cast below.
        long total = 0;
        foreach (var s in steps) total += s.Frames;
        if (total > MaxTotalFrames)
            throw new ArgumentOutOfRangeException(nameof(steps), $"the steps add up to {total} frames; a script runs at most {MaxTotalFrames}");
        TotalFrames = (int)total;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Frame time the script was made for, or null for the runner's default.</summary>
    public float? Dt { get; }

    /// <summary>What the run started from, as far as the script says.</summary>
    public RunStart Start { get; }

    public IReadOnlyList<InputStep> Steps { get; }
    public int TotalFrames { get; }

    /// <summary>Reads a script file; the error names the file and the field.</summary>
    public static (InputScript? Script, string? Error) Load(string path)
    {
        // Messages carry the file name without its folder.
        string name = Path.GetFileName(path);
        string text;
        // Missing files, missing folders and denied access become an error result; other kinds of
        // exception go on to the caller.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, $"{name}: cannot read: {e.Message}"); }
        return Parse(text, name);
    }

    /// <summary>
    /// Exactly one half of the result is null. The file name only labels the messages; nothing is
    /// opened here.
    /// </summary>
    public static (InputScript? Script, string? Error) Parse(string json, string fileName)
    {
        try
        {
            // Hand-written scripts may hold comments and trailing commas. The document is disposed
            // on return, so Read has to copy values out and keep no JsonElement.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return (Read(doc.RootElement), null);
        }
        catch (JsonException e) { return (null, $"{fileName}: not valid JSON: {e.Message}"); }
        catch (ScriptError e) { return (null, $"{fileName}: {e.Message}"); }
    }

    /// <summary>
    /// Takes the fields in any order and requires only steps. The value kind is tested before each
    /// TryGet or Get call, because those throw InvalidOperationException on the wrong kind, which
    /// Parse does not catch.
    /// </summary>
    private static InputScript Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ScriptError("expected an object with \"steps\"");
        int width = DefaultWidth, height = DefaultHeight;
        float? dt = null;
        int? seed = null, level = null;
        string? scene = null;
        SortedDictionary<string, int>? store = null;
        bool? dev = null;
        List<InputStep>? steps = null;
        // Ordinal, like the switch below: "Seed" is not a repeat of "seed" but an unknown field.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            // The parser keeps every copy of a repeated key and the last would win without a word.
            if (!seen.Add(p.Name)) throw new ScriptError($"{p.Name}: given more than once");
            switch (p.Name)
            {
                case "screen":
                    var size = ReadPair(p.Value, "screen", "[width, height]");
                    // ReadPair has already ruled out infinities. A side of 1080.5 fails because
                    // its floor is 1080, and with the range held to 1 … 16384 the casts to int are
                    // exact.
                    if (size.X < 1 || size.Y < 1 || size.X != MathF.Floor(size.X) || size.Y != MathF.Floor(size.Y) || size.X > 16384 || size.Y > 16384)
                        throw new ScriptError("screen: expected [width, height] in whole pixels");
                    width = (int)size.X;
                    height = (int)size.Y;
                    break;
                case "dt":
                    // Written as !(d > 0f) so that NaN would fail as well; a positive number too
                    // small for a float reads as 0 and is refused here.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out var d) || !(d > 0f) || d > MaxDt)
                        throw new ScriptError("dt: expected seconds per frame, above 0 and at most a third of a second");
                    dt = d;
                    break;
                case "seed":
                    // TryGetInt32 refuses both 1.5 and 3000000000, so a seed is never rounded or
                    // wrapped. Negative seeds pass.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var sd))
                        throw new ScriptError("seed: expected a whole number");
                    seed = sd;
                    break;
                case "level":
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var lv) || lv < 1)
                        throw new ScriptError("level: expected a level number of 1 or more");
                    level = lv;
                    break;
                case "scene":
                    // The kind test comes first, so GetString has a real string to give and the
                    // null-forgiving mark holds.
                    if (p.Value.ValueKind != JsonValueKind.String || !SceneNames.IsSafe(p.Value.GetString()!))
                        throw new ScriptError("scene: expected a scene name");
                    scene = p.Value.GetString();
                    break;
                case "store":
                    store = ReadStore(p.Value);
                    break;
                case "dev":
                    // A JSON null is refused too. Leaving the field out keeps dev null, which is
                    // distinct from false.
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw new ScriptError("dev: expected true or false");
                    dev = p.Value.GetBoolean();
                    break;
                case "steps":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new ScriptError("steps: expected an array");
                    steps = new List<InputStep>();
                    int i = 0;
                    long total = 0;
                    foreach (var s in p.Value.EnumerateArray())
                    {
                        var step = ReadStep(s, $"steps[{i}]");
                        total += step.Frames;
                        // Checked step by step so that the error names the step that crosses the
                        // limit: 60,000,000 and then 50,000,000 frames fail at steps[1] with
                        // 110,000,000. Left to the constructor, the excess would raise an
                        // exception that Parse lets through.
                        if (total > MaxTotalFrames)
                            throw new ScriptError($"steps[{i}].frames: the steps add up to {total} frames by here; a script runs at most {MaxTotalFrames}");
                        steps.Add(step);
                        i++;
                    }
                    break;
                default:
                    throw new ScriptError($"{p.Name}: unknown field (expected screen, dt, seed, level, scene, store, dev, steps)");
            }
        }
        // An empty array is a valid script of no frames; only a missing field is an error.
        if (steps == null) throw new ScriptError("steps: missing");
        // Fields that were not given go in as null, so RunStart can tell "not said" from a value
        // such as 0 or false.
        return new InputScript(steps, width, height, dt, new RunStart(seed, level, scene, store, dev));
    }

    // The same values a store file holds: 32-bit whole numbers by key.
    private static SortedDictionary<string, int> ReadStore(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ScriptError("store: expected an object of whole numbers, such as {\"level\": 5}");
        // Keys differing only in case stay separate entries. An empty object gives an empty
        // dictionary, not the null of a missing store.
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                throw new ScriptError($"store.{p.Name}: expected a 32-bit whole number");
            // TryAdd fails on a key already present, so this does the work of the seen set used
            // for the other objects.
            if (!values.TryAdd(p.Name, v)) throw new ScriptError($"store.{p.Name}: given more than once");
        }
        return values;
    }

    /// <summary>
    /// Reads one step; the at argument is its path, such as steps[3], and starts each message so
    /// that the author can find the entry.
    /// </summary>
    private static InputStep ReadStep(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ScriptError($"{at}: expected an object with \"frames\"");
        int? frames = null;
        Vector2? touch = null, to = null;
        List<Key>? keys = null;
        bool unfocused = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw new ScriptError($"{at}.{p.Name}: given more than once");
            switch (p.Name)
            {
                case "unfocused":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw new ScriptError($"{at}.unfocused: expected true or false");
                    unfocused = p.Value.GetBoolean();
                    break;
                case "frames":
                    // At least one frame, so each step moves the running total in Read forward.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var n) || n < 1)
                        throw new ScriptError($"{at}.frames: expected a positive whole number");
                    frames = n;
                    break;
                case "touch": touch = ReadPair(p.Value, $"{at}.touch", "[x, y]"); break;
                case "to": to = ReadPair(p.Value, $"{at}.to", "[x, y]"); break;
                case "keys":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new ScriptError($"{at}.keys: expected an array of key names");
                    keys = new List<Key>();
                    int k = 0;
                    foreach (var kv in p.Value.EnumerateArray())
                    {
                        if (!TryKey(kv, out var key)) throw new ScriptError($"{at}.keys[{k}]: expected a key name such as \"E\" or \"Space\"");
                        keys.Add(key);
                        k++;
                    }
                    break;
                default:
                    throw new ScriptError($"{at}.{p.Name}: unknown field (expected frames, touch, to, keys, unfocused)");
            }
        }
        // These two checks wait until the loop is done because fields come in any order: "to" may
        // stand before "touch".
        if (frames == null) throw new ScriptError($"{at}.frames: missing");
        if (to != null && touch == null) throw new ScriptError($"{at}.to: needs \"touch\" (the start point)");
        return new InputStep(frames.Value, touch, to, keys, unfocused);
    }

    /// <summary>
    /// Reads exactly two finite numbers. Something like 1e39 overflows a float to infinity, which
    /// the IsFinite tests turn into an error. Negative and fractional values pass, so the screen
    /// field adds its own checks.
    /// </summary>
    private static Vector2 ReadPair(JsonElement e, string at, string shape)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new ScriptError($"{at}: expected {shape}");
        var a = e[0];
        var b = e[1];
        if (a.ValueKind != JsonValueKind.Number || b.ValueKind != JsonValueKind.Number
            || !a.TryGetSingle(out var x) || !b.TryGetSingle(out var y) || !float.IsFinite(x) || !float.IsFinite(y))
            throw new ScriptError($"{at}: expected {shape}");
        return new Vector2(x, y);
    }

    /// <summary>
    /// The key means something only when the result is true.
    /// </summary>
    private static bool TryKey(JsonElement e, out Key key)
    {
        key = Key.None;
        if (e.ValueKind != JsonValueKind.String) return false;
        var s = e.GetString();
        // Enum.TryParse also takes digits ("5"), which would silently press whatever key has that code.
        if (string.IsNullOrEmpty(s) || !char.IsLetter(s[0])) return false;
        // Case does not matter, so "space" works. TryParse also accepts comma-separated names and
        // combines their values; IsDefined drops a combination that matches no key.
        return Enum.TryParse(s, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    /// <summary>The script as JSON, one step per line, numbers written so that they read back to the same floats.</summary>
    public string ToJson()
    {
        // Optional fields are left out when null, so they read back as null. Numbers use the
        // invariant culture, since a local decimal comma or minus sign would break the JSON.
        var sb = new StringBuilder();
        sb.Append("{\n  \"screen\": [").Append(Width.ToString(CultureInfo.InvariantCulture)).Append(", ")
          .Append(Height.ToString(CultureInfo.InvariantCulture)).Append(']');
        if (Dt is { } dt) sb.Append(",\n  \"dt\": ").Append(Num(dt));
        if (Start.Seed is { } seed) sb.Append(",\n  \"seed\": ").Append(seed.ToString(CultureInfo.InvariantCulture));
        if (Start.Level is { } level) sb.Append(",\n  \"level\": ").Append(level.ToString(CultureInfo.InvariantCulture));
        // Serialize adds the quotes and escapes whatever the name contains.
        if (Start.Scene is { } scene) sb.Append(",\n  \"scene\": ").Append(JsonSerializer.Serialize(scene));
        if (Start.Dev is { } dev) sb.Append(",\n  \"dev\": ").Append(dev ? "true" : "false");
        if (Start.Store is { } store)
        {
            sb.Append(",\n  \"store\": {");
            bool first = true;
            // Sorted again by ordinal key, so equal stores give the same text whatever order
            // theirs came in.
            foreach (var kv in new SortedDictionary<string, int>(store.ToDictionary(), StringComparer.Ordinal))
            {
                sb.Append(first ? "" : ", ").Append(JsonSerializer.Serialize(kv.Key)).Append(": ").Append(kv.Value.ToString(CultureInfo.InvariantCulture));
                first = false;
            }
            sb.Append('}');
        }
        sb.Append(",\n  \"steps\": [");
        for (int i = 0; i < Steps.Count; i++)
        {
            var s = Steps[i];
            sb.Append(i == 0 ? "\n    " : ",\n    ").Append("{\"frames\": ").Append(s.Frames.ToString(CultureInfo.InvariantCulture));
            if (s.Touch is { } t) sb.Append(", \"touch\": [").Append(Num(t.X)).Append(", ").Append(Num(t.Y)).Append(']');
            if (s.To is { } to) sb.Append(", \"to\": [").Append(Num(to.X)).Append(", ").Append(Num(to.Y)).Append(']');
            // An empty key list is left out like a missing one, and reads back as null.
            if (s.Keys is { Count: > 0 } keys)
            {
                sb.Append(", \"keys\": [");
                // Writes the enum names that TryKey looks up on reading, so renaming a Key member
                // stops older scripts that use it from loading.
                for (int k = 0; k < keys.Count; k++) sb.Append(k == 0 ? "\"" : ", \"").Append(keys[k].ToString()).Append('"');
                sb.Append(']');
            }
            if (s.Unfocused) sb.Append(", \"unfocused\": true");
            sb.Append('}');
        }
        // With no steps the bracket closes on its own line as [], otherwise on a line below the
        // last step.
        sb.Append(Steps.Count == 0 ? "]\n}\n" : "\n  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// "R" gives the shortest text that parses to the same float: 1/60 becomes 0.016666668.
    /// InputRecorder keeps a slide only if it matches bit for bit, so rounding here would shift
    /// replayed positions.
    /// </summary>
    private static string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Carries the field path and the complaint; Parse puts the file name in front. Being private,
    /// it must not leave this class, so the readers are called only beneath Parse.
    /// </summary>
    private sealed class ScriptError(string message) : Exception(message);
}
