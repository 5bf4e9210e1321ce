using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace RazorRun.Engine;

/// <summary>
/// Reads the store's JSON file key by key: a key whose value is not a whole number in the 32-bit range is dropped with
/// one error naming it, and the rest loads. Exact whole numbers written as decimals or with an exponent ("57.0",
/// "3e2") are taken as the integers they are. A key that appears more than once is an error; its last usable value
/// wins, as JSON readers commonly have it. Only a file that cannot be parsed at all (or whose top level is not an
/// object) is kept aside; a folder, FIFO or device in its place is reported and never opened.
/// </summary>
internal static class StoreFileReader
{
    private const int MaxKeyErrors = 10;
    private const int MaxShownValue = 40;

    public static void Read(string path, Log? log, IDictionary<string, int> into)
    {
        try { AtomicFile.RemoveTemporary(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"[STORE] {AtomicFile.TemporaryPathFor(path)}: the temporary file of an interrupted save could not be removed: {e.Message}");
        }

        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return;
        if (kind != FileKind.Regular)
        {
            log?.Error($"[STORE] {path} is {FileKinds.Describe(kind)}, not a regular file: it is not read, and progress stays in memory until a file can be written there.");
            return;
        }

        string problem;
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                ReadKeys(path, doc.RootElement, log, into);
                return;
            }
            problem = "the top level is not an object";
        }
        catch (JsonException e) { problem = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }

        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try { File.Move(path, aside, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not move it: " + e.Message + ")"; }
        log?.Error($"[STORE] {path}: unreadable ({problem}); kept aside as {aside}, starting from defaults.");
    }

    private static void ReadKeys(string path, JsonElement root, Log? log, IDictionary<string, int> into)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int errors = 0;
        foreach (var p in root.EnumerateObject())
        {
            var name = JsonEncodedText.Encode(p.Name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString();
            if (!seen.Add(p.Name))
                Report(log, ref errors, $"[STORE] {path}: \"{name}\" appears more than once; its last usable value is used.");
            if (TryReadInt(p.Value, out var value, out var why)) into[p.Name] = value;
            else Report(log, ref errors, $"[STORE] {path}: \"{name}\": {why}; the key is dropped and its default used.");
        }
        if (errors > MaxKeyErrors) log?.Error($"[STORE] {path}: {errors - MaxKeyErrors} more problems like these not shown.");
    }

    private static void Report(Log? log, ref int errors, string message)
    {
        if (++errors <= MaxKeyErrors) log?.Error(message);
    }

    private static bool TryReadInt(JsonElement value, out int result, out string why)
    {
        result = 0;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                if (value.TryGetInt32(out result)) { why = ""; return true; }
                var raw = Shown(value.GetRawText());
                if (!value.TryGetDouble(out var d) || !double.IsFinite(d)) why = $"{raw} is beyond any number this store keeps";
                else if (d != Math.Floor(d)) why = $"{raw} is not a whole number";
                else if (d < int.MinValue || d > int.MaxValue) why = $"{raw} is outside the 32-bit range {int.MinValue} to {int.MaxValue}";
                else { result = (int)d; why = ""; return true; }
                return false;
            case JsonValueKind.True: why = "true is not a number"; return false;
            case JsonValueKind.False: why = "false is not a number"; return false;
            case JsonValueKind.Null: why = "null is not a number"; return false;
            case JsonValueKind.String: why = $"the text {Shown(value.GetRawText())} is not a number"; return false;
            case JsonValueKind.Array: why = "a list is not a number"; return false;
            default: why = "an object is not a number"; return false;
        }
    }

    private static string Shown(string raw) => raw.Length <= MaxShownValue ? raw : raw[..MaxShownValue] + "…";
}
