using RazorRun.Desktop.Tests.Levels;

namespace RazorRun.Desktop.Tests.Content;

/// <summary>The shipped content folder copied into a temporary folder, so a test may edit its files.</summary>
internal sealed class ContentCopy : IDisposable
{
    private readonly TempFolder _dir = new();

    public ContentCopy()
    {
        Copy(ShippedLevels.ContentRoot, Root);
    }

    public string Root => _dir.File("content");
    public string DataDir => _dir.File("data");

    public string PathOf(string file) => Path.Combine(Root, file);

    public string Read(string file) => File.ReadAllText(PathOf(file));

    /// <summary>Replaces the one occurrence of <paramref name="find"/> in <paramref name="file"/>; fails when it is not there once.</summary>
    public void Edit(string file, string find, string replace)
    {
        var text = Read(file);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0 && text.IndexOf(find, at + 1, StringComparison.Ordinal) < 0, $"{file} should hold '{find}' once");
        File.WriteAllText(PathOf(file), text[..at] + replace + text[(at + find.Length)..]);
    }

    public void Dispose() => _dir.Dispose();

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
