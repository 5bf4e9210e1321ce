namespace RazorRun.Engine;

// Faults in game code are contained: a hook, routine step, delayed call, click call or event listener that throws
// is logged once (per component and hook) with the object's path, and the component is switched off: disabled, its
// delayed calls cancelled and its routines stopped. The frame goes on.
public sealed partial class Runtime
{
    private static readonly string[] HookNames = Enum.GetNames<Hook>();

    // Faults of code that belongs to no component (an event listener of a plain object), each logged once.
    private readonly HashSet<(object, string)> _reportedFaults = new();

    private readonly ListenerSet<Action> _beforeUpdate = new();
    private readonly ListenerSet<Action> _afterLateUpdate = new();
    private readonly ListenerSet<Action<Scene>> _sceneLoaded = new();
    private readonly ListenerSet<Action<bool>> _pauseChanged = new();
    private readonly ListenerSet<Action<bool>> _focusChanged = new();

    /// <summary>Raised after a scene finished loading (all hooks of the load have run).</summary>
    public event Action<Scene>? SceneLoaded { add => _sceneLoaded.Add(value); remove => _sceneLoaded.Remove(value); }

    /// <summary>
    /// Raised every frame after the physics steps and start hooks, right before the frame hooks (UI pointer handling
    /// runs here). Paused frames raise it too: it is what still answers the player while the game stands.
    /// </summary>
    public event Action? BeforeUpdate { add => _beforeUpdate.Add(value); remove => _beforeUpdate.Remove(value); }

    /// <summary>Raised every frame after the late frame hooks, before the end of the frame.</summary>
    public event Action? AfterLateUpdate { add => _afterLateUpdate.Add(value); remove => _afterLateUpdate.Remove(value); }

    /// <summary>Raised when <see cref="Paused"/> changes, with the new value.</summary>
    public event Action<bool>? PauseChanged { add => _pauseChanged.Add(value); remove => _pauseChanged.Remove(value); }

    /// <summary>Raised when the backend reports that the game's window gained (true) or lost (false) the player's focus.</summary>
    public event Action<bool>? FocusChanged { add => _focusChanged.Add(value); remove => _focusChanged.Remove(value); }

    internal void CallHook(Component c, Hook hook)
    {
        try
        {
            c.RunHook(hook);
        }
        catch (Exception e)
        {
            ReportHookError(c, HookNames[(int)hook], e);
        }
    }

    /// <summary>
    /// <paramref name="c"/>'s code threw from <paramref name="hook"/>: logs it (once per component and hook) and
    /// switches the component off.
    /// </summary>
    internal void ReportHookError(Component c, string hook, Exception e)
    {
        if (c.NoteFault(hook))
        {
            string path = c.IsAttached ? c.Object.Path : "(detached)";
            string type = c.GetType().Name;
            Log.Error($"{type}.{hook} threw on '{path}': {e.GetType().Name}: {e.Message}; {type} is switched off.\n{e.StackTrace}");
        }
        SwitchOff(c);
    }

    /// <summary>Disables a faulty component, cancels its delayed calls and stops its routines.</summary>
    internal void SwitchOff(Component c)
    {
        if (c.Destroyed || !c.IsAttached) return;
        c.Enabled = false;
        Calls.Cancel(c, null);
        Routines.StopAll(c);
    }

    /// <summary>True the first time a fault of <paramref name="what"/> under <paramref name="key"/> is reported.</summary>
    internal bool FirstFault(object key, string what) => _reportedFaults.Add((key, what));

    private void Raise(ListenerSet<Action> set, string name)
    {
        var items = set.Current;
        for (int i = 0; i < items.Length; i++)
        {
            try { items[i](); }
            catch (Exception e) { ListenerFailed(set, items[i], name, e); }
        }
    }

    private void Raise<TArg>(ListenerSet<Action<TArg>> set, TArg arg, string name)
    {
        var items = set.Current;
        for (int i = 0; i < items.Length; i++)
        {
            try { items[i](arg); }
            catch (Exception e) { ListenerFailed(set, items[i], name, e); }
        }
    }

    // A listener that threw is dropped; one that belongs to a component switches that component off too.
    private void ListenerFailed<T>(ListenerSet<T> set, T listener, string name, Exception e) where T : Delegate
    {
        set.Remove(listener);
        if (listener.Target is Component c)
        {
            ReportHookError(c, name, e);
            return;
        }
        var m = listener.Method;
        if (!FirstFault(m, name)) return;
        Log.Error($"A {name} listener ({m.DeclaringType?.Name}.{m.Name}) threw: {e.GetType().Name}: {e.Message}; it is removed.\n{e.StackTrace}");
    }
}
