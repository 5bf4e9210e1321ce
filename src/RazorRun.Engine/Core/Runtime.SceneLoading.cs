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
        Request(null, buildIndex);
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
        Request(name, Scenes.IndexOf(name));
    }

    private void Request(string? name, int index)
    {
        // Asked for from outside a frame while a staged switch is under way: the last request wins.
        if (_switch != null && !_inFrame && Retarget(name, index)) return;
        _pendingLoad = (name, index);
        if (!_inFrame) EndOfFrame();
    }

    /// <summary>True while a scene that was asked for has not yet replaced the active one (a staged switch included).</summary>
    public bool IsLoadPending => _pendingLoad != null || _switch != null;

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
        LoadProfile?.Begin(name);
        long phase = System.Diagnostics.Stopwatch.GetTimestamp();
        var next = BuildTree(name, index, ref phase);
        if (next == null) return;
        TearDownOld(ref phase);
        Activate(next);
        WakeRoots(0, long.MaxValue);
        if (LoadProfile is { } profile) profile.CreationHooksMs = Lap(ref phase);
        Conclude(next, index, ref phase);
    }

    // The new scene's objects from its file, none of them awake yet; null (the active scene untouched) when the file
    // does not make a scene.
    private Scene? BuildTree(string name, int index, ref long phase)
    {
        if (TakeReadAhead(name, index) is { } read)
        {
            if (LoadProfile is { } ahead) ahead.FileAndTreeMs = Lap(ref phase);
            return read;
        }
        var next = new Scene(this, name, index);
        // The source's problems go to the log as ever; a copy of them goes with the failure to whoever shows it.
        var problems = new CapturingLogSink();
        Log.AddSink(problems);
        bool built;
        try { built = Scenes.Build(name, next, Log); }
        finally { Log.RemoveSink(problems); }
        if (LoadProfile is { } profile) profile.FileAndTreeMs = Lap(ref phase);
        if (built) return next;
        Log.Error($"[SCENES] '{name}' was not loaded; staying in '{ActiveScene.Name}'.");
        var lines = new List<string>();
        foreach (var line in problems.Messages(LogLevel.Error)) lines.Add(line);
        Fail(new SceneLoadError(name, index, next.File ?? name, lines));
        return null;
    }

    // Destroys the active scene's objects but those kept across loads, which wait in _kept for the next scene.
    private void TearDownOld(ref long phase)
    {
        var old = ActiveScene;
        var kept = _kept;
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
        if (LoadProfile is { } profile) profile.OldSceneMs = Lap(ref phase);
    }

    private void Activate(Scene next)
    {
        ActiveScene = next;
        LogPlaces.Clear();
        foreach (var k in _kept) next.AdoptKept(k);
        Time.LevelLoadTime = Time.TimeExact;
        next.HooksRunning = true;
        _roots.Clear();
        next.GetRootObjects(_roots);
    }

    // Creation and enable hooks for the new objects, in file order, once every object exists, each tree followed by
    // the work its hooks left to the load: the roots from <paramref name="from"/> on, until all are awake or the
    // clock passed <paramref name="until"/>. Returns the root to go on from; all is done when it is the count of
    // roots and no work is left.
    private int WakeRoots(int from, long until)
    {
        int i = from;
        _waking = true;
        try
        {
            while (DrainLoadWork(until) && i < _roots.Count)
            {
                var r = _roots[i++];
                if (!_kept.Contains(r)) LifecycleOps.RefreshTree(r);
                if (System.Diagnostics.Stopwatch.GetTimestamp() >= until) break;
            }
        }
        finally { _waking = false; }
        return i;
    }

    // Level-loaded hooks: kept objects first (they were there before), then the new scene's.
    private void Conclude(Scene next, int index, ref long phase)
    {
        var all = new List<SceneObject>();
        next.GetObjects(all);
        foreach (var o in all) if (_kept.Contains(o.Transform.Root.Object)) SendLevelLoaded(o, index);
        foreach (var o in all) if (!_kept.Contains(o.Transform.Root.Object)) SendLevelLoaded(o, index);
        _kept.Clear();
        _roots.Clear();
        if (LoadProfile is { } profile)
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
