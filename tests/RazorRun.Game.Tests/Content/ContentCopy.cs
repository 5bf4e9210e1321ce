using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Content;

/// <summary>
/// A throwaway copy of the shipped content folder, for tests that break one file of it. A scene is loaded headless by
/// name on a fresh runtime and stepped with every frame timed.
/// </summary>
internal sealed class ContentCopy : IDisposable
{
    /// <summary>No frame of a broken scene may take longer: a guard against hangs, not a speed target.</summary>
    public static readonly TimeSpan FrameLimit = TimeSpan.FromSeconds(10);

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public ContentCopy()
    {
        Shipped = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/build.json not found above the test folder");
        Parent = Path.Combine(Path.GetTempPath(), "razorrun-shipped-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Parent, "content");
        foreach (var file in Directory.GetFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Root, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string Shipped { get; }
    public string Parent { get; }
    public string Root { get; }

    /// <summary>The shipped text of a content file ("scenes/Level5.json").</summary>
    public string Original(string file) => File.ReadAllText(Path.Combine(Shipped, file));

    public static JsonNode Parse(string text) => JsonNode.Parse(text, documentOptions: ReadOptions)!;

    public void Write(string file, string text) => File.WriteAllText(Path.Combine(Root, file), text);

    public void Restore(string file) => File.Copy(Path.Combine(Shipped, file), Path.Combine(Root, file), true);

    /// <summary>What a load and a few frames came to.</summary>
    public readonly record struct Outcome(bool Loaded, List<string> Errors, TimeSpan SlowestFrame);

    /// <summary>Loads <paramref name="scene"/> on a fresh runtime over this copy and steps <paramref name="frames"/> frames.</summary>
    public Outcome Play(string scene, int frames)
    {
        using var game = new GameHost();
        ContentLoader.Install(game.Runtime, Root, typeof(GameAssembly).Assembly);
        var slowest = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        game.Runtime.LoadScene(scene);
        slowest = clock.Elapsed;
        bool loaded = game.Scene.Name == scene;
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            game.Step();
            if (clock.Elapsed > slowest) slowest = clock.Elapsed;
        }
        return new Outcome(loaded, game.Host.LogSink.Messages(LogLevel.Error).ToList(), slowest);
    }

    public void Dispose()
    {
        try { Directory.Delete(Parent, true); } catch (IOException) { }
    }
}
