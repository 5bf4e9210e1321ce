/*
 * Installs the real content folder into a headless game, so that tests can fetch templates by name
 * through Get.
 */
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests;

/// <summary>A headless game with the shipped content installed, for tests that spawn its templates into small scenes.</summary>
internal sealed class ShippedTemplates : IDisposable
{
    public ShippedTemplates()
    {
        Game = new GameHost();
        Assert.True(ContentLoader.Install(Game.Runtime, ContentRoot(), typeof(GameAssembly).Assembly));
        Game.Host.FrameTime = 0.02f;
    }

    public GameHost Game { get; }

    public SceneObject Get(string name)
    {
        var t = Game.Runtime.Service<TemplateLibrary>().Get(name);
        // The whole log is checked, so an error from installing or from an earlier step fails here
        // too.
        Assert.Empty(Game.Host.LogSink.Messages(LogLevel.Error));
        return Assert.IsType<SceneObject>(t);
    }

    public void Dispose() => Game.Dispose();

    private static string ContentRoot()
    {
        // Climbs from the test's output folder to the one holding the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RazorRun.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No repository above " + AppContext.BaseDirectory);
    }
}
