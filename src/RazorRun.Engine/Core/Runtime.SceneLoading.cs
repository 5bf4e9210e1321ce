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
            Log.Error($"[SCENES] No scene at build index {buildIndex} (the build has {Scenes.SceneCount}).");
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
            Log.Error($"[SCENES] '{name}' is not a valid scene name.");
            return;
        }
        if (!Scenes.Exists(name))
        {
            Log.Error($"[SCENES] No scene called '{name}'.");
            return;
        }
        _pendingLoad = (name, Scenes.IndexOf(name));
        if (!_inFrame) EndOfFrame();
    }

    public bool IsLoadPending => _pendingLoad != null;

    private void LoadNow(string? name, int index)
    {
        name ??= Scenes.NameAt(index)!;
        var next = new Scene(this, name, index);
        if (!Scenes.Build(name, next, Log))
        {
            Log.Error($"[SCENES] '{name}' was not loaded; staying in '{ActiveScene.Name}'.");
            return;
        }

        var old = ActiveScene;
        var kept = _scratchObjects;
        kept.Clear();
        old.CollectKept(kept);
        foreach (var k in kept) old.RemoveForKeep(k);
        old.DestroyAllExceptKept();
        FlushDestroys();
        _pendingStart.RemoveAll(static c => c.Destroyed);

        ActiveScene = next;
        foreach (var k in kept) next.AdoptKept(k);
        Time.LevelLoadTime = Time.TimeExact;

        // Creation and enable hooks for the new objects, in file order, once every object exists.
        next.HooksRunning = true;
        var roots = new List<SceneObject>();
        next.GetRootObjects(roots);
        foreach (var r in roots)
            if (!kept.Contains(r)) LifecycleOps.RefreshTree(r);

        // Level-loaded hooks: kept objects first (they were there before), then the new scene's.
        var all = new List<SceneObject>();
        next.GetObjects(all);
        foreach (var o in all) if (kept.Contains(o.Transform.Root.Object)) SendLevelLoaded(o, index);
        foreach (var o in all) if (!kept.Contains(o.Transform.Root.Object)) SendLevelLoaded(o, index);
        kept.Clear();
        Raise(_sceneLoaded, next, nameof(SceneLoaded));
    }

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
