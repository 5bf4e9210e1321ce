namespace RazorRun.Engine;

// Scene loading: a load asked for during a frame happens at its end; objects marked to be kept across loads
// carry over into the new scene.
public sealed partial class Runtime
{
    /// <summary>Asks for the scene at <paramref name="buildIndex"/> of the build list; it replaces the active scene at the end of the frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (Scenes.NameAt(buildIndex) == null)
        {
            var problem = $"[SCENES] No scene at build index {buildIndex} (the build has {Scenes.SceneCount}).";
            Log.Error(problem);
            Fail(new SceneLoadError("#" + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), buildIndex, ContentLoader.BuildFile, [problem]));
            return;
        }
        _pendingLoad = (null, buildIndex);
        if (!_inFrame) EndOfFrame();
    }

    /// <summary>Asks for a scene by name; it replaces the active scene at the end of the frame.</summary>
    public void LoadScene(string name)
    {
        if (!SceneNames.IsSafe(name))
        {
            var problem = $"[SCENES] '{name}' is not a valid scene name.";
            Log.Error(problem);
            Fail(new SceneLoadError(name, -1, name, [problem]));
            return;
        }
        if (!Scenes.Exists(name))
        {
            var problem = $"[SCENES] No scene called '{name}'.";
            Log.Error(problem);
            Fail(new SceneLoadError(name, Scenes.IndexOf(name), name, [problem]));
            return;
        }
        _pendingLoad = (name, Scenes.IndexOf(name));
        if (!_inFrame) EndOfFrame();
    }

    public bool IsLoadPending => _pendingLoad != null;

    /// <summary>The last scene that was asked for and did not load, or null while every load succeeded.</summary>
    public SceneLoadError? LastLoadError { get; private set; }

    /// <summary>Raised when a scene that was asked for does not load; the active scene stays as it was.</summary>
    public event Action<SceneLoadError>? SceneLoadFailed;

    private void Fail(SceneLoadError error)
    {
        LastLoadError = error;
        SceneLoadFailed?.Invoke(error);
    }

    private void LoadNow(string? name, int index)
    {
        name ??= Scenes.NameAt(index)!;
        var profile = LoadProfile;
        profile?.Begin(name);
        long phase = System.Diagnostics.Stopwatch.GetTimestamp();
        var next = new Scene(this, name, index);
        // The source's problems go to the log as ever; a copy of them goes with the failure to whoever shows it.
        var problems = new CapturingLogSink();
        Log.AddSink(problems);
        bool built;
        try { built = Scenes.Build(name, next, Log); }
        finally { Log.RemoveSink(problems); }
        if (profile != null) profile.FileAndTreeMs = Lap(ref phase);
        if (!built)
        {
            Log.Error($"[SCENES] '{name}' was not loaded; staying in '{ActiveScene.Name}'.");
            var lines = new List<string>();
            foreach (var line in problems.Messages(LogLevel.Error)) lines.Add(line);
            Fail(new SceneLoadError(name, index, next.File ?? name, lines));
            return;
        }

        var old = ActiveScene;
        var kept = _scratchObjects;
        kept.Clear();
        old.CollectKept(kept);
        foreach (var k in kept) old.RemoveForKeep(k);
        Physics.BeginTeardown(kept);
        try
        {
            old.DestroyAllExceptKept();
            FlushDestroys();
        }
        finally { Physics.EndTeardown(); }
        _pendingStart.RemoveAll(static c => c.Destroyed);

        if (profile != null) profile.OldSceneMs = Lap(ref phase);
        ActiveScene = next;
        LogPlaces.Clear();
        foreach (var k in kept) next.AdoptKept(k);
        Time.LevelLoadTime = Time.TimeExact;

        // Creation and enable hooks for the new objects, in file order, once every object exists.
        next.HooksRunning = true;
        var roots = new List<SceneObject>();
        next.GetRootObjects(roots);
        foreach (var r in roots)
            if (!kept.Contains(r)) LifecycleOps.RefreshTree(r);

        if (profile != null) profile.CreationHooksMs = Lap(ref phase);
        // Level-loaded hooks: kept objects first (they were there before), then the new scene's.
        var all = new List<SceneObject>();
        next.GetObjects(all);
        foreach (var o in all) if (kept.Contains(o.Transform.Root.Object)) SendLevelLoaded(o, index);
        foreach (var o in all) if (!kept.Contains(o.Transform.Root.Object)) SendLevelLoaded(o, index);
        kept.Clear();
        if (profile != null)
        {
            profile.LevelLoadedMs = Lap(ref phase);
            profile.StepPending = true;
        }
        Raise(_sceneLoaded, next, nameof(SceneLoaded));
    }

    private static double Lap(ref long phase)
    {
        double ms = LoadProfile.Since(phase);
        phase = System.Diagnostics.Stopwatch.GetTimestamp();
        return ms;
    }

    /// <summary>Set to have the next scene loads timed by part (see <see cref="Engine.LoadProfile"/>); null, the default, keeps no figures.</summary>
    public LoadProfile? LoadProfile { get; set; }

    private void SendLevelLoaded(SceneObject o, int index)
    {
        if (o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Live || (c.HookSet & HookSet.LevelLoaded) == 0) continue;
            try { c.RunLevelLoaded(index); }
            catch (Exception e) { ReportHookError(c, "OnLevelLoaded", e); }
        }
    }
}
