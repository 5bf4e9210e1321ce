namespace RazorRun.Engine;

/// <summary>A click event: code listeners added at run time, after the owning button's authored calls.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private readonly Button? _owner;

    public UiEvent() { }
    internal UiEvent(Button owner) { _owner = owner; }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the owner's authored calls, then every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        _owner?.InvokeAuthoredCalls();
        int n = _listeners.Count;
        if (n == 0) return;
        // Listeners may add or remove listeners while they run.
        if (_snapshot.Length < n) _snapshot = new Action[Math.Max(n, 4)];
        _listeners.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            var l = _snapshot[i];
            _snapshot[i] = null!;
            try { l(); }
            catch (Exception e)
            {
                if (_owner != null && _owner.IsAttached) _owner.Runtime.ReportHookError(_owner, "onClick", e);
                else Runtime.Current?.Log.Error($"[UI] A click listener threw: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
