using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RazorRun.Engine;

/// <summary>
/// Trigger overlaps: the broad-phase filter records the pairs it finds overlapping during a step (possibly on
/// worker threads); after the step they are compared with the pairs overlapping before it, which gives the enters
/// and exits to report, each once per collider pair.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _world;
    private readonly object _recordLock = new();
    private List<Pair> _seen = new();
    private List<Pair> _overlapping = new();
    private List<Pair> _scratch = new();
    private readonly List<PhysicsBody> _flipped = new();
    private readonly List<Arbiter> _arbiterScratch = new();

    public TriggerTracker(PhysicsWorld world) => _world = world;

    /// <summary>Pairs that began overlapping in the last step, in a stable order.</summary>
    public List<Pair> Enters { get; } = new();

    /// <summary>Pairs that stopped overlapping in the last step, in a stable order.</summary>
    public List<Pair> Exits { get; } = new();

    public void Reserve(int events)
    {
        _seen.EnsureCapacity(events);
        _overlapping.EnsureCapacity(events);
        _scratch.EnsureCapacity(events);
        _flipped.EnsureCapacity(events);
        _arbiterScratch.EnsureCapacity(events);
        Enters.EnsureCapacity(events);
        Exits.EnsureCapacity(events);
    }

    public void Record(Collider a, Collider b)
    {
        var pair = a.SortKey < b.SortKey ? new Pair(a, b) : new Pair(b, a);
        lock (_recordLock) _seen.Add(pair);
    }

    public void Diff()
    {
        var seen = CollectionsMarshal.AsSpan(_seen);
        seen.Sort();
        // A mesh collider meets a trigger through many triangles: keep one record per collider pair.
        int n = 0;
        for (int i = 0; i < seen.Length; i++)
            if (n == 0 || seen[i].CompareTo(seen[n - 1]) != 0) seen[n++] = seen[i];
        _seen.RemoveRange(n, _seen.Count - n);

        // Merge into a fresh sorted list: pairs seen now, plus resting pairs Jitter no longer reports.
        var next = _scratch;
        next.Clear();
        int a = 0, b = 0;
        while (a < _seen.Count || b < _overlapping.Count)
        {
            int cmp = a >= _seen.Count ? 1 : b >= _overlapping.Count ? -1 : _seen[a].CompareTo(_overlapping[b]);
            if (cmp < 0) { Enters.Add(_seen[a]); next.Add(_seen[a++]); }
            else if (cmp == 0) { next.Add(_seen[a++]); b++; }
            else
            {
                var p = _overlapping[b++];
                if (StillOverlapping(p)) next.Add(p);
                else Exits.Add(p);
            }
        }
        _scratch = _overlapping;
        _overlapping = next;
        _seen.Clear();
    }

    /// <summary>A step failed part way: what it recorded is not the whole picture, and the overlaps known before it stand.</summary>
    public void ForgetSeen() => _seen.Clear();

    // Jitter stops reporting a pair once both bodies sleep. Nothing moved then, so the overlap holds; after we
    // placed or rebuilt one of them this step, look again ourselves.
    private bool StillOverlapping(in Pair p)
    {
        var ba = p.A.Body;
        var bb = p.B.Body;
        if (ba == null || bb == null || ba.Removed || bb.Removed) return false;
        if (!p.A.isTrigger && !p.B.isTrigger) { ba.Wake(); bb.Wake(); return false; }
        int step = _world.StepIndex;
        // A quiet trigger's pair is looked for before the step only with a listener awake then: one that woke in the
        // step was not looked at, and is tested where it stands now.
        if (ba.OutOfTree || bb.OutOfTree)
            return (!ba.Jb.IsActive && !bb.Jb.IsActive && ba.TouchedStep < step && bb.TouchedStep < step) || ShapesOverlap(p.A, p.B);
        if (ba.Jb.IsActive || bb.Jb.IsActive) return false;
        if (ba.TouchedStep < step && bb.TouchedStep < step) return true;
        return ShapesOverlap(p.A, p.B);
    }

    private static bool ShapesOverlap(Collider a, Collider b)
    {
        var ja = a.Body!.Jb;
        var jb = b.Body!.Jb;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        foreach (var sa in a.Shapes)
        {
            var boxA = sa.WorldBoundingBox;
            foreach (var sb in b.Shapes)
            {
                var boxB = sb.WorldBoundingBox;
                if (JBoundingBox.Disjoint(boxA, boxB)) continue;
                if (NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb)) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A collider turned trigger (or back) while touching something: Jitter drops the body's contacts, its
    /// partners hear the touch end and wake up.
    /// </summary>
    public void CheckFlips()
    {
        var contacts = _world.Contacts;
        if (!contacts.Any) return;
        contacts.CollectFlipped(_flipped);
        for (int i = 0; i < _flipped.Count; i++)
        {
            var b = _flipped[i];
            ulong bits = b.ComputeTriggerBits();
            if (b.Removed || bits == b.TriggerBits) continue;
            contacts.Drop(b);
            foreach (var arbiter in b.Jb.Contacts) _arbiterScratch.Add(arbiter);
            for (int k = 0; k < _arbiterScratch.Count; k++) _world.Jitter.Remove(_arbiterScratch[k]);
            _arbiterScratch.Clear();
            b.TriggerBits = bits;
            b.TouchedStep = _world.StepIndex;
        }
        _flipped.Clear();
    }

    /// <summary>Two colliders that overlap, the one with the lower sort key first.</summary>
    internal readonly struct Pair : IComparable<Pair>
    {
        public readonly Collider A;
        public readonly Collider B;
        private readonly long _ka;
        private readonly long _kb;

        public Pair(Collider a, Collider b) { A = a; B = b; _ka = a.SortKey; _kb = b.SortKey; }

        public int CompareTo(Pair other)
        {
            int c = _ka.CompareTo(other._ka);
            if (c != 0) return c;
            c = _kb.CompareTo(other._kb);
            if (c != 0) return c;
            // Equal keys with different colliders only when component positions shifted; registration order decides.
            c = A.Serial.CompareTo(other.A.Serial);
            return c != 0 ? c : B.Serial.CompareTo(other.B.Serial);
        }
    }
}
