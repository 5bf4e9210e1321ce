namespace RazorRun.Engine;

/// <summary>Every problem found while reading content files, each as "file: object path: field: what is wrong".</summary>
internal sealed class ContentErrors
{
    /// <summary>Object path used for problems that belong to the file rather than to one object.</summary>
    public const string FileLevel = "(file)";

    private readonly List<string> _lines = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public int Count => _lines.Count;
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Adds a problem; the same line twice (a broken template used twice in one scene) is kept once.</summary>
    public void Add(string file, string objectPath, string field, string message)
    {
        var line = $"{file}: {objectPath}: {field}: {message}";
        if (_seen.Add(line)) _lines.Add(line);
    }

    private readonly List<string> _soft = new();

    /// <summary>A problem the scene survives (a missing sound): logged as an error, but the scene still loads with the field left empty.</summary>
    public void AddSoft(string file, string objectPath, string field, string message)
    {
        var line = $"{file}: {objectPath}: {field}: {message}";
        if (_seen.Add(line)) _soft.Add(line);
    }

    public void LogAll(Log log)
    {
        foreach (var line in _lines) log.Error(line);
        foreach (var line in _soft) log.Error(line);
    }
}
