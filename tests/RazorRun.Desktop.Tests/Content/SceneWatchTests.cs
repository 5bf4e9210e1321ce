/*
 * Runs Level1 from a private ContentCopy and drives a SceneWatcher against it. The constructor
 * builds the session, then the watcher on the session's runtime, and plays a few frames; each test
 * then edits files and ticks the runtime until the watcher's counters show the result. Ticks
 * happen on the test's thread, while file events arrive on another, so waits go through PlayUntil
 * rather than a fixed number of frames.
 */
using System.Diagnostics;
using RazorRun.Desktop.Cli;
using RazorRun.Desktop.Session;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Content;

/// <summary>--watch, headless: a copied level is edited on disk while it runs, as a designer would in an editor.</summary>
public class SceneWatchTests : IDisposable
{
    private readonly ContentCopy _content = new();
    private readonly CapturingLogSink _log = new();
    private readonly GameSession _session;
    private readonly SceneWatcher _watcher;

    public SceneWatchTests()
    {
        var options = new CommandLineOptions { Headless = true, Scene = "Level1", DataDir = _content.DataDir, Watch = true };
        var (session, error) = GameSetup.Create(options, 540, 960, logSinks: [_log], contentRoot: _content.Root);
        // Create reports failure through its error text and a null session, which becomes an
        // exception here so that no test starts without a session.
        _session = session ?? throw new InvalidOperationException(error);
        _watcher = new SceneWatcher(_session.Runtime, _content.Root);
        Play(5);
    }

    /// <summary>
    /// Reverse order of creation: the watcher uses the runtime and the folder, so it goes first,
    /// and the folder is deleted last.
    /// </summary>
    public void Dispose()
    {
        _watcher.Dispose();
        _session.Dispose();
        _content.Dispose();
    }

    private Runtime Runtime => _session.Runtime;

    /// <summary>
    /// Looked up afresh on each read, because a reload replaces the scene and a kept light would
    /// belong to the old one.
    /// </summary>
    private float SunIntensity => Runtime.ActiveScene.Find("Sun")!.GetComponent<DirectionalLight>()!.intensity;

    /// <summary>
    /// Each tick is a fixed 1/60 s of game time however long it really takes, so 30 frames are half
    /// a second of play.
    /// </summary>
    private void Play(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(1f / 60f);
    }

    // The file events come from the system's watcher thread: frames are played in real time until the condition holds.
    private void PlayUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // The limit is in real time, and the log goes into the message since a missed reload
            // often has its reason there.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"no {what} within 15 s; log:\n{string.Join("\n", _log.Lines)}");
            Play(1);
            Thread.Sleep(10);
        }
        Play(2);
    }

    [Fact]
    public void An_edit_reloads_the_scene_and_a_broken_edit_keeps_the_last_good_one_running_with_its_error_logged()
    {
        Assert.Equal(1.05f, SunIntensity, 3);
        _content.Edit("scenes/Level1.json", "\"intensity\": 1.05", "\"intensity\": 0.5");
        PlayUntil(() => _watcher.Reloads == 1, "reload");
        Assert.Equal(0.5f, SunIntensity, 3);
        Assert.Empty(_watcher.Problems);

        var good = Runtime.ActiveScene;
        // Counted before the broken edit, so that the Skip below looks only at errors logged after
        // it.
        int errorsBefore = _log.Messages(LogLevel.Error).Count();
        _content.Edit("scenes/Level1.json", "\"name\": \"Sun\", \"rotation\"", "\"name\": \"Sun\", \"rotaton\"");
        PlayUntil(() => _watcher.Failures == 1, "failed reload");
        const string Error = "scenes/Level1.json: Sun: rotaton: unknown key";
        Assert.Contains(_watcher.Problems, p => p.StartsWith(Error, StringComparison.Ordinal));
        Assert.Contains(_log.Messages(LogLevel.Error).Skip(errorsBefore), m => m.StartsWith(Error, StringComparison.Ordinal));
        // The same scene object must still be active, and the 30 further frames show that it keeps
        // running with the earlier 0.5 intensity.
        Assert.Same(good, Runtime.ActiveScene);
        int frame = Runtime.Time.FrameCount;
        Play(30);
        Assert.Equal(frame + 30, Runtime.Time.FrameCount);
        Assert.Equal(0.5f, SunIntensity, 3);

        // Mended, it loads again and the error is gone from the screen.
        _content.Edit("scenes/Level1.json", "\"rotaton\"", "\"rotation\"");
        PlayUntil(() => _watcher.Reloads == 2, "reload after the fix");
        Assert.NotSame(good, Runtime.ActiveScene);
        Assert.Empty(_watcher.Problems);
    }

    [Fact]
    public void A_template_the_scene_uses_reloads_it_and_another_scene_file_does_not()
    {
        // Adds only a line break, so Level2 changes on disk yet stays valid, and a reload could
        // come only from the watcher reacting to the wrong file.
        _content.Edit("scenes/Level2.json", "\"objects\": [", "\"objects\": [\n");
        // Nothing can be awaited when no reload is expected, so the test waits three settle
        // periods and then gives the watcher frames in which to act.
        Thread.Sleep(SceneWatcher.SettleMilliseconds * 3);
        Play(10);
        Assert.Equal(0, _watcher.Reloads);

        var coin = _content.Read("templates/Coin.json");
        File.WriteAllText(_content.PathOf("templates/Coin.json"), coin.Replace("\"name\": \"Coin\"", "\"name\": \"Coin\", \"tag\": \"Edited\"", StringComparison.Ordinal));
        PlayUntil(() => _watcher.Reloads == 1, "reload on a template edit");
        // The tag was written only to the template, so finding it on Coin1 shows that the reload
        // read the template again.
        Assert.Equal("Edited", Runtime.ActiveScene.Find("Coin1")!.Tag);
    }
}
