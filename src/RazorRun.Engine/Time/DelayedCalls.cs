/*
 * Runs a component's parameterless void methods by name once game time reaches their due time.
 * Schedule resolves the name by reflection, binds it to the owner and queues it; Run fires what is
 * due. Cancelled, finished and orphaned calls are only flagged, and leave the shared list in the
 * sweep that ends Run.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace RazorRun.Engine;

/// <summary>Delayed and repeating calls of a component's methods by name, on scaled time.</summary>
internal sealed class DelayedCalls
{
    private sealed class Call
    {
        public required Component Owner;
        public required string Name;
        public required Action Action;
        public float Due;
        /// <summary>
        /// Zero or less means the call runs once.
        /// </summary>
        public float Period;
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly Runtime _rt;
    private readonly List<Call> _calls = new();

    public DelayedCalls(Runtime rt) { _rt = rt; }

    public int Count => _calls.Count;

    public void Schedule(Component owner, string name, float delay, float period)
    {
        // A failed lookup is cached as null too, so a wrong name is searched once per type but
        // logged on each call.
        var method = Methods.GetOrAdd((owner.GetType(), name), static key =>
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Walks up from the most derived type because reflection on a derived type does not
            // return private methods of its bases.
            for (var t = key.Item1; t != null; t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null && m.ReturnType == typeof(void)) return m;
            }
            return null;
        });
        if (method == null)
        {
            _rt.Log.Error($"Invoke: {owner.GetType().Name} on '{owner.Object.Path}' has no method '{name}' without arguments.");
            return;
        }
        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        _calls.Add(new Call
        {
            Owner = owner,
            Name = name,
            Action = action,
            Due = _rt.Time.Time + MathF.Max(0f, delay),
            Period = period,
        });
    }

    public void Cancel(Component owner, string? name)
    {
        // Flags instead of removing, since an action may cancel while Run is indexing the list.
        foreach (var c in _calls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
    }

    public bool IsPending(Component owner, string name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    public void Run()
    {
        float now = _rt.Time.Time;
        // Calls scheduled by an action land past this count and wait for the next Run.
        int n = _calls.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var c = _calls[i];
            if (c.Cancelled) { any = true; continue; }
            if (c.Owner.IsDestroyed) { c.Cancelled = true; any = true; continue; }
            if (c.Due > now + 1e-5f) continue;
            try { c.Action(); }
            catch (Exception e) { _rt.ReportHookError(c.Owner, c.Name, e); }
            // Steps from the due time, not from now, so lateness does not add up: due 1.0, period
            // 0.5, run at 1.7 gives 1.5, which fires in the next Run.
            if (c.Period > 0f && !c.Cancelled) c.Due += c.Period;
            else c.Cancelled = true;
            any = true;
        }
        if (any) _calls.RemoveAll(static c => c.Cancelled);
    }
}
