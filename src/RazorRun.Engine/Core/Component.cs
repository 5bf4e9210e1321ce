using System.Numerics;

namespace RazorRun.Engine;

/// <summary>Behaviour attached to a scene object. Hooks are virtual; the runtime only dispatches the ones a type overrides.</summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _object;

    // Lifecycle bookkeeping owned by the runtime.
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool Live;
    internal bool DestroyRequested;
    internal bool Destroyed;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal HookSet HookSet;

    // Hooks that threw (see Runtime.ReportHookError): each is logged once.
    private List<string>? _faults;

    protected Component() { HookSet = HookTable.For(GetType()); }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    internal void Attach(SceneObject owner) => _object = owner;

    /// <summary>True the first time <paramref name="hook"/> is reported to have thrown.</summary>
    internal bool NoteFault(string hook)
    {
        _faults ??= new List<string>(1);
        if (_faults.Contains(hook)) return false;
        _faults.Add(hook);
        return true;
    }
    internal bool IsAttached => _object != null;

    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public string Tag { get => Object.Tag; set => Object.Tag = value; }

    /// <summary>The runtime this component lives in (templates have none until copied into a scene).</summary>
    public Runtime Runtime => Object.Scene?.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
    public Scene Scene => Object.Scene ?? throw new InvalidOperationException($"'{Object.Path}' is not in a scene.");

    /// <summary>
    /// Leaves the rest of a creation hook's work to the scene's load: <paramref name="step"/> is called until it
    /// returns false, after the hooks of this object's tree and before the next tree wakes, so that a switch made
    /// over several frames can spread a big piece of work (thousands of objects) over them. Outside a load the steps
    /// run at once. Steps stop when this component is destroyed.
    /// </summary>
    protected void ContinueLoad(Func<bool> step) => Runtime.ContinueLoad(this, step);
    public Clock Time => Runtime.Time;
    public InputFrame Input => Runtime.Input;
    /// <summary>The log, with this component's scene file and object path on every line.</summary>
    public ComponentLog Log => new(this);
    public RandomSource Random => Runtime.Random;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object != null) LifecycleOps.Refresh(this);
        }
    }

    /// <summary>True once the component is destroyed or marked for destruction at the end of this frame.</summary>
    public bool IsDestroyed => Destroyed || DestroyRequested || (_object != null && _object.IsDestroyed);

    /// <summary>True while hooks run for this component: enabled, on an active object, in a running scene.</summary>
    public bool IsActiveAndEnabled => Live;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    // ---- hooks ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnLevelLoaded(int buildIndex) { }
    protected virtual void OnParticlesStopped() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    // Trampolines so the runtime can call the protected hooks.
    internal void RunHook(Hook hook)
    {
        switch (hook)
        {
            case Hook.Awake: Awake(); break;
            case Hook.OnEnable: OnEnable(); break;
            case Hook.Start: Start(); break;
            case Hook.Update: Update(); break;
            case Hook.LateUpdate: LateUpdate(); break;
            case Hook.FixedUpdate: FixedUpdate(); break;
            case Hook.OnDisable: OnDisable(); break;
            case Hook.OnDestroy: OnDestroy(); break;
            case Hook.OnParticlesStopped: OnParticlesStopped(); break;
        }
    }

    internal void RunLevelLoaded(int buildIndex) => OnLevelLoaded(buildIndex);
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void RunCollisionExit(Collision collision) => OnCollisionExit(collision);

    // ---- delayed calls and routines ----

    /// <summary>Runs the method called <paramref name="methodName"/> on this component after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Calls.Schedule(this, methodName, delay, -1f);

    /// <summary>Runs the named method after <paramref name="delay"/> scaled seconds and then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period) => Runtime.Calls.Schedule(this, methodName, delay, period);

    public void CancelInvoke() => Runtime.Calls.Cancel(this, null);
    public void CancelInvoke(string methodName) => Runtime.Calls.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Runtime.Calls.IsPending(this, methodName);

    /// <summary>Starts a stepped routine; its first step runs at once and counts as this frame's step, the next comes in the next frame (or physics step).</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Runtime.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) Runtime.Routines.Stop(routine); }
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    // ---- conveniences for game code ----
    public SceneObject Instantiate(SceneObject template) => Scene.Instantiate(template);
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);
    public SceneObject Instantiate(SceneObject template, Transform parent, bool keepWorld = false) => Scene.Instantiate(template, parent, keepWorld);
    public void Destroy(SceneObject? obj) => obj?.Scene?.Destroy(obj);
    public void Destroy(Component? component) { if (component != null) component.Object.Scene?.Destroy(component); }

    public override string ToString() => _object == null ? GetType().Name : $"{_object.Path} ({GetType().Name})";
}
