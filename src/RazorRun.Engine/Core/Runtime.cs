namespace RazorRun.Engine;

/// <summary>
/// One running game: the clock, input, scenes, physics, tweens, store, log, random source and the outside services.
/// A backend feeds input and calls <see cref="Tick"/> once per frame; tests build one, step it and throw it away.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;

    private readonly HookList _update = new(static c => c.UpdateSlot, static (c, s) => c.UpdateSlot = s);
    private readonly HookList _late = new(static c => c.LateUpdateSlot, static (c, s) => c.LateUpdateSlot = s);
    private readonly HookList _fixed = new(static c => c.FixedUpdateSlot, static (c, s) => c.FixedUpdateSlot = s);
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<SceneObject> _kept = new();
    private readonly List<SceneObject> _roots = new();
    private (string? Name, int Index)? _pendingLoad;
    private int _nextObjectId;
    private bool _inFrame;
    private bool _paused;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = new Log();
        if (options.LogSinks != null) foreach (var s in options.LogSinks) Log.AddSink(s);
        Time = new Clock { MaxDeltaTime = options.MaxDeltaTime };
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Input = new InputFrame();
        Random = new RandomSource(options.Seed);
        Store = options.Store ?? new PersistentStore();
        Haptics = options.Haptics ?? new RecordingHaptics();
        Analytics = options.Analytics ?? new RecordingAnalytics();
        Audio = options.Audio ?? new RecordingAudio();
        Scenes = new SceneCatalog();
        Calls = new DelayedCalls(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        ActiveScene = new Scene(this, "Empty", -1) { HooksRunning = true };
        _current = this;
    }

    /// <summary>The runtime whose frame is running on this thread (the last one created or ticked).</summary>
    public static Runtime? Current => _current;

    public Clock Time { get; }
    public ScreenInfo Screen { get; }
    public InputFrame Input { get; }
    public Log Log { get; }
    internal LogPlaces LogPlaces { get; } = new();
    public RandomSource Random { get; }
    public PersistentStore Store { get; }
    public IHaptics Haptics { get; }
    public IAnalytics Analytics { get; }
    public IAudioOut Audio { get; }
    public SceneCatalog Scenes { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    internal DelayedCalls Calls { get; }
    internal RoutineRunner Routines { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>
    /// While true, game time stands still: a frame latches input, runs start hooks and <see cref="BeforeUpdate"/>
    /// (so the UI takes presses) and ends; no physics step, frame hook, delayed call, routine or tween runs, and the
    /// sound output holds what was playing. Set it between frames or from a click; it takes effect the next frame.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            Audio.SetPaused(value);
            Raise(_pauseChanged, value, nameof(PauseChanged));
        }
    }

    /// <summary>False after the backend reported that the window lost focus (or was minimised); headless runs keep it true.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Called by a backend when its window gains or loses the player's focus; raises <see cref="FocusChanged"/> on a change.</summary>
    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        Raise(_focusChanged, focused, nameof(FocusChanged));
    }

    /// <summary>True once the game asked to end; the backend saves and closes after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the backend to end the program after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Number of components with a frame hook, for the overlay and benchmarks.</summary>
    public int UpdateHookCount => _update.Count;

    /// <summary>A per-runtime service created on first use (render lists, pools and the like).</summary>
    public T Service<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _services[typeof(T)] = created;
        if (created is IRuntimeService rs) rs.Attach(this);
        return created;
    }

    public bool TryGetService<T>(out T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) { service = (T)s; return true; }
        service = null!;
        return false;
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> seconds: physics steps, frame hooks, calls, routines, tweens, late hooks, end of frame.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        _current = this;
        // A host that ticks before a staged switch ended gets the switch finished first.
        if (_switch != null) FinishSwitch();
        _inFrame = true;
        try
        {
            bool paused = _paused;
            Time.BeginFrame(unscaledDeltaTime, paused);
            Routines.BeginFrame();
            Input.Latch();
            RunPendingStarts();
            if (paused)
            {
                Raise(_beforeUpdate, nameof(BeforeUpdate));
                EndOfFrame();
                return;
            }

            int steps = 0;
            float step = Time.FixedDeltaTime;
            while (Time.Accumulator >= step - 1e-6f && steps < Time.MaxFixedStepsPerFrame)
            {
                Time.InFixedStep = true;
                try
                {
                    Routines.BeginFixedStep();
                    _fixed.Run(this, Hook.FixedUpdate);
                    Routines.StepFixed();
                    StepPhysics(step);
                }
                finally { Time.InFixedStep = false; }
                Time.Accumulator -= step;
                Time.AdvanceFixed();
                steps++;
                RunPendingStarts();
            }
            if (steps == Time.MaxFixedStepsPerFrame && Time.Accumulator > step) Time.Accumulator = step;

            RunPendingStarts();
            Raise(_beforeUpdate, nameof(BeforeUpdate));
            _update.Run(this, Hook.Update);
            Calls.Run();
            Routines.StepFrame();
            Tweens.Update();
            _late.Run(this, Hook.LateUpdate);
            Raise(_afterLateUpdate, nameof(AfterLateUpdate));
            EndOfFrame();
        }
        finally
        {
            _inFrame = false;
            // A switch begun at this frame's end is still part of it: its hooks see the frame's input and count.
            if (_switch == null) EndFrameState();
        }
    }

    private void EndFrameState()
    {
        Input.EndFrame();
        Time.EndFrame();
    }

    private void StepPhysics(float step)
    {
        if (LoadProfile is not { StepPending: true } profile)
        {
            Physics.Step(step);
            return;
        }
        profile.StepPending = false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Physics.Step(step);
        profile.FirstStepMs = LoadProfile.Since(start);
    }

    private void EndOfFrame()
    {
        FlushDestroys();
        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            if (StagedLoads && _inFrame)
            {
                BeginSwitch(load.Name, load.Index);
                Store.FlushIfDirty();
                return;
            }
            LoadNow(load.Name, load.Index);
            FlushDestroys();
            // A load at the end of a frame is drawn right after it: the new scene's objects start now so that its first
            // picture shows them where their start hooks put them (the camera on its rig), not where they were made.
            // A load outside a frame leaves them to the next frame, so that code may still set their fields.
            if (_inFrame) RunPendingStarts();
        }
        Store.FlushIfDirty();
    }

    private void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.StartQueued = false;
            if (c.Started || !c.Live) continue;
            c.Started = true;
            CallHook(c, Hook.Start);
        }
        _pendingStart.Clear();
    }

    internal void QueueStart(Component c)
    {
        c.StartQueued = true;
        _pendingStart.Add(c);
    }

    internal void Register(Component c)
    {
        var h = c.HookSet;
        if ((h & HookSet.Update) != 0) _update.Add(c);
        if ((h & HookSet.LateUpdate) != 0) _late.Add(c);
        if ((h & HookSet.FixedUpdate) != 0) _fixed.Add(c);
    }

    internal void Unregister(Component c)
    {
        _update.Remove(c);
        _late.Remove(c);
        _fixed.Remove(c);
    }

    internal int NextObjectId() => ++_nextObjectId;

    /// <summary>Calls the particles-stopped hook on every component of <paramref name="obj"/>.</summary>
    public void SendParticlesStopped(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Live && (c.HookSet & HookSet.ParticlesStopped) != 0) CallHook(c, Hook.OnParticlesStopped);
        }
    }

    // ---- destruction ----

    internal void QueueDestroy(SceneObject o)
    {
        _destroyObjects.Add(o);
        if (!_inFrame) FlushDestroys();
    }

    internal void QueueDestroy(Component c)
    {
        _destroyComponents.Add(c);
        if (!_inFrame) FlushDestroys();
    }

    private void FlushDestroys()
    {
        // Destroy hooks may destroy more; keep going until nothing is left.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            for (int i = 0; i < _destroyComponents.Count; i++)
            {
                var c = _destroyComponents[i];
                if (c.Destroyed || !c.IsAttached) continue;
                if (c.Live) { c.Live = false; Unregister(c); CallHook(c, Hook.OnDisable); }
                FinishComponent(c);
                c.Object.RemoveComponentNow(c);
            }
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++)
            {
                var o = _destroyObjects[i];
                if (o.IsDestroyed) continue;
                (o.Scene ?? ActiveScene).DestroyNow(o);
            }
            _destroyObjects.Clear();
        }
        ActiveScene.Compact();
    }

    internal void FinishComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.Awoken) CallHook(c, Hook.OnDestroy);
        c.Destroyed = true;
        c.Live = false;
        Unregister(c);
        Calls.Cancel(c, null);
        Routines.StopAll(c);
    }

    /// <summary>Saves the store and tears every object down (destroy hooks run).</summary>
    public void Shutdown()
    {
        _current = this;
        // A switch under way ends first, so that the objects kept across it and the new ones are torn down too.
        if (_switch != null) FinishSwitch();
        _readAhead = null;
        var roots = new List<SceneObject>();
        ActiveScene.GetRootObjects(roots);
        foreach (var r in roots) ActiveScene.DestroyNow(r);
        ActiveScene.Compact();
        Store.SaveBeforeExit();
        Log.ReportRepeats();
    }

    public void Dispose()
    {
        Physics.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
