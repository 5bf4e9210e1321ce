namespace RazorRun.Engine;

/// <summary>Brings a component's hook state (awake, enabled, registered, queued to start) in line with its object.</summary>
internal static class LifecycleOps
{
    public static void Refresh(Component c)
    {
        var o = c.Object;
        var scene = o.Scene;
        if (scene == null || !scene.HooksRunning) return;
        var rt = scene.Runtime;
        bool objActive = !o.IsDestroyed && !c.Destroyed && o.ActiveInHierarchy;
        var profile = rt.LoadProfile;
        bool changes = (objActive && !c.Awoken) || (objActive && c.Enabled) != c.Live;
        if (profile == null || !changes)
        {
            Bring(c, o, rt, objActive);
            return;
        }
        long started = profile.EnterHook();
        try { Bring(c, o, rt, objActive); }
        finally { profile.ExitHook(c, started); }
    }

    private static void Bring(Component c, SceneObject o, Runtime rt, bool objActive)
    {
        if (objActive && !c.Awoken)
        {
            c.Awoken = true;
            rt.CallHook(c, Hook.Awake);
            if (c.Destroyed || o.IsDestroyed) return;
            objActive = o.ActiveInHierarchy;
        }
        bool live = objActive && c.Enabled;
        if (live == c.Live) return;
        c.Live = live;
        if (live)
        {
            rt.Register(c);
            rt.CallHook(c, Hook.OnEnable);
            if (!c.Started && !c.StartQueued && c.Live) rt.QueueStart(c);
        }
        else
        {
            rt.Unregister(c);
            rt.Routines.StopAll(c, onlyWhenInactive: true);
            rt.CallHook(c, Hook.OnDisable);
        }
    }

    public static void RefreshTree(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) Refresh(comps[i]);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshTree(children[i].Object);
    }
}
