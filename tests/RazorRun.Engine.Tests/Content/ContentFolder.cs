using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Content;

/// <summary>A throwaway content folder with a headless runtime installed on it.</summary>
internal sealed class ContentFolder : IDisposable
{
    private HeadlessHost? _host;

    public ContentFolder()
    {
        Parent = Path.Combine(Path.GetTempPath(), "razorrun-content-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Parent, "content");
        Directory.CreateDirectory(Root);
    }

    /// <summary>The folder holding content/, so a test can place a file just outside it.</summary>
    public string Parent { get; }
    public string Root { get; }

    public ContentFolder Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public ContentFolder Scene(string name, string json) => Write($"scenes/{name}.json", json);
    public ContentFolder Template(string name, string json) => Write($"templates/{name}.json", json);

    /// <summary>The host, created and installed on first use (write the files first).</summary>
    public HeadlessHost Host
    {
        get
        {
            if (_host != null) return _host;
            _host = new HeadlessHost();
            Installed = ContentLoader.Install(_host.Runtime, Root, typeof(ContentFolder).Assembly);
            return _host;
        }
    }

    public bool Installed { get; private set; }

    public List<string> Errors => Host.LogSink.Messages(LogLevel.Error).ToList();

    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(Parent, true); } catch (IOException) { }
    }
}
