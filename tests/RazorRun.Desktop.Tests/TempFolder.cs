/*
 * Gives a test its own folder, named with a new GUID so that tests running side by side do not
 * meet, and deletes it on Dispose.
 */
namespace RazorRun.Desktop.Tests;

/// <summary>A fresh folder under the system temp folder, removed with everything in it.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Path already has its value here, as property initialisers run before the constructor body.
    /// </summary>
    public TempFolder() { Directory.CreateDirectory(Path); }

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "razorrun-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Subfolders in name must exist already; only the file is created.
    /// </summary>
    public string Write(string name, string text)
    {
        var p = File(name);
        System.IO.File.WriteAllText(p, text);
        return p;
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
