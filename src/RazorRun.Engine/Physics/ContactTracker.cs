using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace RazorRun.Engine;

/// <summary>
/// Solid contacts per body pair: Jitter reports a contact beginning or ending for each shape pair (each triangle of
/// a mesh), possibly on worker threads; after the step they are counted per body pair, which gives one enter when
/// the first begins and one exit once the last has stayed ended for <see cref="PhysicsSettings.PartingSteps"/>.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld _world;
    private readonly object _recordLock = new();
    private readonly List<Event> _events = new();
    private readonly Dictionary<long, PairCount> _counts = new();
    private readonly List<long> _parting = new();

    public ContactTracker(PhysicsWorld world) => _world = world;

    /// <summary>Enters and exits to report, in a stable order; exits of bodies removed while hooks run are added as they go.</summary>
    public List<Notice> Notices { get; } = new();

    public bool Any => _counts.Count > 0;

    public void Reserve(int events)
    {
        _events.EnsureCapacity(events);
        _counts.EnsureCapacity(events * 4);
        _parting.EnsureCapacity(events);
        Notices.EnsureCapacity(events);
    }

    public void Record(Arbiter arbiter, bool begin)
    {
        if (arbiter.Body1.Tag is not PhysicsBody b1 || arbiter.Body2.Tag is not PhysicsBody b2) return;
        var rel = b2.Velocity - b1.Velocity;
        var e = b1.Object.Id <= b2.Object.Id ? new Event(b1, b2, begin, rel) : new Event(b2, b1, begin, -rel);
        lock (_recordLock) _events.Add(e);
    }

    public void Count()
    {
        int step = _world.StepIndex;
        var events = CollectionsMarshal.AsSpan(_events);
        events.Sort();
        for (int i = 0; i < events.Length; i++)
        {
            ref var e = ref events[i];
            if (e.A.Removed || e.B.Removed) continue;
            long key = e.Key;
            if (e.Begin)
            {
                ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_counts, key, out bool existed);
                if (!existed) entry = new PairCount(e.A, e.B);
                bool wasParting = entry.PartedStep >= 0;
                if (entry.Touching++ == 0 && !wasParting) Notices.Add(new Notice(entry, true, e.RelativeVelocity));
                entry.PartedStep = -1;
            }
            else
            {
                ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_counts, key);
                if (Unsafe.IsNullRef(ref entry) || entry.Touching == 0) continue;
                if (--entry.Touching == 0)
                {
                    entry.PartedStep = step;
                    _parting.Add(key);
                }
            }
        }
        _events.Clear();

        int partingSteps = _world.Settings.PartingSteps;
        for (int i = _parting.Count - 1; i >= 0; i--)
        {
            long key = _parting[i];
            ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_counts, key);
            bool done = Unsafe.IsNullRef(ref entry) || entry.PartedStep < 0;
            if (!done && step - entry.PartedStep >= partingSteps)
            {
                Notices.Add(new Notice(entry, false, default));
                _counts.Remove(key);
                done = true;
            }
            if (done)
            {
                int last = _parting.Count - 1;
                _parting[i] = _parting[last];
                _parting.RemoveAt(last);
            }
        }
    }

    /// <summary>Removed bodies and rebuilt shapes lose their contacts without Jitter's end event: end them here.</summary>
    public void Drop(PhysicsBody b)
    {
        if (_counts.Count == 0) return;
        foreach (var (key, entry) in _counts)
        {
            if (!ReferenceEquals(entry.A, b) && !ReferenceEquals(entry.B, b)) continue;
            _counts.Remove(key);
            (ReferenceEquals(entry.A, b) ? entry.B : entry.A).Wake();
            Notices.Add(new Notice(entry, false, default));
        }
    }

    /// <summary>The contact between two bodies was taken away (their layers no longer collide): it ends now.</summary>
    public void DropPair(PhysicsBody a, PhysicsBody b)
    {
        if (a.Object.Id > b.Object.Id) (a, b) = (b, a);
        long key = ((long)a.Object.Id << 32) | (uint)b.Object.Id;
        if (!_counts.Remove(key, out var entry)) return;
        entry.A.Wake();
        entry.B.Wake();
        Notices.Add(new Notice(entry, false, default));
    }

    /// <summary>Adds to <paramref name="into"/> the touching bodies whose colliders turned trigger or solid since their shapes were built.</summary>
    public void CollectFlipped(List<PhysicsBody> into)
    {
        foreach (var (_, entry) in _counts)
        {
            if (!entry.A.Removed && entry.A.ComputeTriggerBits() != entry.A.TriggerBits) into.Add(entry.A);
            if (!entry.B.Removed && entry.B.ComputeTriggerBits() != entry.B.TriggerBits) into.Add(entry.B);
        }
    }

    /// <summary>A solid touch between two bodies beginning or ending, to report to both with the colliders it began with.</summary>
    internal readonly struct Notice
    {
        public readonly PhysicsBody A;
        public readonly PhysicsBody B;
        public readonly Collider? ColliderA;
        public readonly Collider? ColliderB;
        public readonly bool Enter;
        public readonly Vector3 RelativeVelocity;

        public Notice(in PairCount pair, bool enter, Vector3 rel)
        {
            A = pair.A;
            B = pair.B;
            ColliderA = pair.ColliderA;
            ColliderB = pair.ColliderB;
            Enter = enter;
            RelativeVelocity = rel;
        }
    }

    private readonly struct Event : IComparable<Event>
    {
        public readonly PhysicsBody A;
        public readonly PhysicsBody B;
        public readonly bool Begin;
        public readonly Vector3 RelativeVelocity;

        public Event(PhysicsBody a, PhysicsBody b, bool begin, Vector3 rel) { A = a; B = b; Begin = begin; RelativeVelocity = rel; }

        public long Key => ((long)A.Object.Id << 32) | (uint)B.Object.Id;

        // Begins before ends within a pair, so a contact that moves from one triangle to the next is not reported as parting.
        public int CompareTo(Event other)
        {
            int c = Key.CompareTo(other.Key);
            return c != 0 ? c : other.Begin.CompareTo(Begin);
        }
    }

    // The colliders are taken when the touch begins: a body whose last collider went away has none left to name
    // in its exit.
    internal struct PairCount
    {
        public readonly PhysicsBody A;
        public readonly PhysicsBody B;
        public readonly Collider? ColliderA;
        public readonly Collider? ColliderB;
        public int Touching;
        public int PartedStep;

        public PairCount(PhysicsBody a, PhysicsBody b)
        {
            A = a;
            B = b;
            ColliderA = a.PrimaryCollider;
            ColliderB = b.PrimaryCollider;
            Touching = 0;
            PartedStep = -1;
        }
    }
}
