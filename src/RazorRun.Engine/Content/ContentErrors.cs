namespace RazorRun.Engine;

/// <summary>Every problem found while reading content files, each as "file: object path: field: what is wrong".</summary>
internal sealed class ContentErrors
{
    /// <summary>Object path used for problems that belong to the file rather than to one object.</summary>
    public const string FileLevel = "(file)";

    private readonly List<string> _lines = new();

    public int Count => _lines.Count;
    public IReadOnlyList<string> Lines => _lines;

    public void Add(string file, string objectPath, string field, string message) =>
        _lines.Add($"{file}: {objectPath}: {field}: {message}");

    public void LogAll(Log log)
    {
        foreach (var line in _lines) log.Error(line);
    }
}
