namespace RazorRun.Engine;

/// <summary>
/// Puts a component's place (scene file, object path) into its log lines and keeps the result, so that a message
/// logged again by the same component is found rather than built again. Forgotten at every scene load, when paths
/// and files change.
/// </summary>
internal sealed class LogPlaces
{
    private const int MaxKept = 1024;

    private readonly Dictionary<(Component, string), string> _placed = new();

    public string Placed(Component owner, string message)
    {
        if (_placed.TryGetValue((owner, message), out var placed)) return placed;
        placed = Place(owner, message);
        if (_placed.Count < MaxKept) _placed[(owner, message)] = placed;
        return placed;
    }

    public void Clear() => _placed.Clear();

    /// <summary>"[TAG] file: path: rest", or "file: path: message" without a tag.</summary>
    internal static string Place(Component owner, string message)
    {
        if (!owner.IsAttached) return message;
        var o = owner.Object;
        string where = o.Scene is { } scene ? (scene.File ?? scene.Name) + ": " + o.Path : o.Path;
        if (message.Length > 0 && message[0] == '[')
        {
            int close = message.IndexOf("] ", StringComparison.Ordinal);
            if (close > 0) return string.Concat(message.AsSpan(0, close + 2), where, ": ", message.AsSpan(close + 2));
        }
        return where + ": " + message;
    }
}
