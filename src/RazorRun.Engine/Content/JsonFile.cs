/*
 * Turns a content file into a JsonDocument, or into one logged error and null. Read deals with the
 * file's size and I/O failures, then hands the text to Parse, which can also be called with text
 * already in memory. Describe words a value for other readers' messages. The caller owns the
 * returned document, and elements taken from it can be read only until it is disposed.
 */
using System.Text.Json;

namespace RazorRun.Engine;

/// <summary>Reads a content JSON file; comments and trailing commas are allowed so designers can annotate files.</summary>
internal static class JsonFile
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static JsonDocument? Read(string fullPath, string file, ContentErrors errors)
    {
        string text;
        try
        {
            // The size is checked before the read, so an oversized file is never loaded. A missing
            // file makes Length throw FileNotFoundException, which is an IOException and so ends
            // in the catch below.
            long size = new FileInfo(fullPath).Length;
            if (size > ContentLimits.MaxFileBytes)
            {
                errors.Add(file, ContentErrors.FileLevel, "(file)", $"{size} bytes, more than the {ContentLimits.MaxFileBytes} a content file may hold");
                return null;
            }
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(file, ContentErrors.FileLevel, "(file)", $"cannot be read: {e.Message}");
            return null;
        }
        return Parse(text, file, errors);
    }

    public static JsonDocument? Parse(string text, string file, ContentErrors errors)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1, column = (e.BytePositionInLine ?? 0) + 1;
            errors.Add(file, ContentErrors.FileLevel, "(json)", $"malformed JSON at line {line}, column {column}: {Reason(e.Message)}");
            return null;
        }
    }

    // The parser appends its own position ("LineNumber: 2 | BytePositionInLine: 4."); ours is 1-based and already given.
    private static string Reason(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd();
    }

    /// <summary>A short description of a value for "got ..." messages.</summary>
    public static string Describe(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                var s = e.GetString() ?? "";
                // A string of 40 characters is shown whole; one of 41 becomes its first 40 and an
                // ellipsis.
                return "string \"" + (s.Length > 40 ? s[..40] + "…" : s) + "\"";
            case JsonValueKind.Number: return "number " + e.GetRawText();
            case JsonValueKind.True: return "true";
            case JsonValueKind.False: return "false";
            case JsonValueKind.Null: return "null";
            case JsonValueKind.Array: return $"an array of {e.GetArrayLength()}";
            case JsonValueKind.Object: return "an object";
            default: return e.ValueKind.ToString();
        }
    }
}
