using System.Collections.Concurrent;

namespace RazorRun.Engine;

/// <summary>
/// Hot reload for designers: when the active scene's file, or a template it was built from, changes on disk, the
/// scene is loaded again (at the end of a frame, like any load). An edit with errors leaves the last good scene
/// running; its <c>file: path: field</c> lines are logged and kept in <see cref="Problems"/> until an edit loads.
/// </summary>
public sealed class SceneWatcher : IDisposable
{
    /// <summary>Quiet time after the last change before reloading: editors save in several writes.</summary>
    public const int SettleMilliseconds = 150;

    private readonly Runtime _runtime;
    private readonly string _root;
    private readonly List<FileSystemWatcher> _watchers = new();
    private readonly ConcurrentQueue<(string Folder, string Name)> _changes = new();
    private readonly CapturingLogSink _capture = new();
    private readonly List<string> _problems = new();
    private long _lastChange;
    private bool _due;
    private Scene? _reloading;
    private TemplateLibrary.Cache _before;

    /// <summary>Starts watching <paramref name="contentRoot"/>'s scenes/ and templates/ folders for <paramref name="runtime"/>.</summary>
    public SceneWatcher(Runtime runtime, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(contentRoot);
        _runtime = runtime;
        _root = Path.GetFullPath(contentRoot);
        Watch(ContentSceneSource.Folder);
        Watch(TemplateLibrary.Folder);
        runtime.BeforeUpdate += Poll;
        runtime.Log.Info($"[WATCH] Reloading the scene when content/{ContentSceneSource.Folder} or content/{TemplateLibrary.Folder} changes.");
    }

    /// <summary>The errors of the last edit that did not load; empty once an edit loads.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Reloads that worked.</summary>
    public int Reloads { get; private set; }

    /// <summary>Reloads that failed on an edit's errors.</summary>
    public int Failures { get; private set; }

    public void Dispose()
    {
        _runtime.BeforeUpdate -= Poll;
        foreach (var w in _watchers) w.Dispose();
        _watchers.Clear();
        _runtime.Log.RemoveSink(_capture);
    }

    private void Watch(string folder)
    {
        var dir = Path.Combine(_root, folder);
        if (!Directory.Exists(dir)) return;
        var w = new FileSystemWatcher(dir, "*" + ContentSceneSource.Extension) { NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
        w.Changed += (_, e) => Note(folder, e.Name);
        w.Created += (_, e) => Note(folder, e.Name);
        w.Renamed += (_, e) => Note(folder, e.Name);
        w.Deleted += (_, e) => Note(folder, e.Name);
        w.EnableRaisingEvents = true;
        _watchers.Add(w);
    }

    // On a watcher thread: only queue; the frame decides.
    private void Note(string folder, string? name)
    {
        if (name == null) return;
        _changes.Enqueue((folder, Path.GetFileNameWithoutExtension(name)));
        Interlocked.Exchange(ref _lastChange, Environment.TickCount64);
    }

    // Once a frame, inside it (before the frame hooks): nothing is allocated unless a file changed.
    private void Poll()
    {
        if (_reloading != null) Conclude();
        while (_changes.TryDequeue(out var change))
        {
            // A scene read ahead may be the one edited, or built of an edited template: it is read again when it loads.
            _runtime.ForgetReadAhead();
            if (Concerns(change.Folder, change.Name)) _due = true;
        }
        if (!_due || Environment.TickCount64 - Interlocked.Read(ref _lastChange) < SettleMilliseconds) return;
        _due = false;

        var scene = _runtime.ActiveScene;
        _capture.Clear();
        _runtime.Log.AddSink(_capture);
        _before = _runtime.Service<TemplateLibrary>().TakeCache();
        _reloading = scene;
        _runtime.Log.Info($"[WATCH] {SceneFile(scene.Name)} or its templates changed; reloading.");
        _runtime.LoadScene(scene.Name);
        // A load asked for outside a frame happens at once; inside one, at its end, and the next poll concludes.
        if (!_runtime.IsLoadPending) Conclude();
    }

    private bool Concerns(string folder, string name)
    {
        if (folder == ContentSceneSource.Folder) return name == _runtime.ActiveScene.Name;
        return _runtime.Service<TemplateLibrary>().IsLoaded(name);
    }

    private void Conclude()
    {
        var was = _reloading!;
        _reloading = null;
        _runtime.Log.RemoveSink(_capture);
        if (_runtime.ActiveScene != was)
        {
            Reloads++;
            _problems.Clear();
            _before = default;
            _runtime.Log.Info($"[WATCH] Reloaded {SceneFile(was.Name)}.");
            return;
        }
        Failures++;
        _runtime.Service<TemplateLibrary>().RestoreCache(_before);
        _before = default;
        _problems.Clear();
        foreach (var line in _capture.Messages(LogLevel.Error)) _problems.Add(line);
        _capture.Clear();
        if (_problems.Count == 0) _problems.Add($"{SceneFile(was.Name)}: the scene could not be loaded again");
        _runtime.Log.Error($"[WATCH] The edit did not load; '{was.Name}' keeps running as it was.");
    }

    private static string SceneFile(string name) => ContentPaths.Display(ContentSceneSource.Folder, name, ContentSceneSource.Extension);
}
