using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RazorRun.Engine;

/// <summary>
/// Resting bodies of triggers that nothing on their object listens to (a field of standing hair, pickups, markers)
/// can only ever matter to a body that listens. Once such a body is asleep its shapes leave Jitter's broad phase
/// for a grid of their own (<see cref="ShapeGrid"/>), so bodies on the move no longer meet them there: a small body
/// tumbling through a dense field met dozens of them each step, and each was turned away. Before each step every
/// listening body looks up the quiet shapes its own shapes reach and records the overlaps, at the poses the broad
/// phase would have tested them at. Ray casts that hit triggers look through them too.
/// A quiet body goes back into the broad phase before anything changes it in Jitter (placed, driven, retyped,
/// woken, rebuilt, relisted or removed), and leaves it again once it qualifies and sleeps.
/// </summary>
internal sealed class QuietTriggers
{
    private readonly PhysicsWorld _world;
    private readonly ShapeGrid _grid = new();
    // Bodies that qualify and wait to fall asleep, and the bodies that listen to triggers.
    private readonly List<PhysicsBody> _waiting = new();
    private readonly List<PhysicsBody> _listeners = new();
    private readonly int[] _onLayer = new int[32];
    private int _layerMask;
    private Recorder _recorder;
    private bool _wasEnabled;

    public QuietTriggers(PhysicsWorld world)
    {
        _world = world;
        _recorder.Triggers = world.Triggers;
    }

    /// <summary>Bodies kept out of the broad phase now.</summary>
    public int Count { get; private set; }

    private bool Enabled => _world.Settings.QuietTriggerCell > 0f;

    public void Reserve(int events)
    {
        _waiting.EnsureCapacity(events);
        _listeners.EnsureCapacity(Math.Min(events, 64));
    }

    /// <summary>
    /// The body's pairing or shapes were looked at (built, synced): it joins or leaves the listeners, and one that
    /// qualifies waits to sleep. One that no longer qualifies goes back into the broad phase.
    /// </summary>
    public void Refresh(PhysicsBody b)
    {
        bool listens = b.Listens && !b.Removed;
        if (listens != b.InListeners)
        {
            b.InListeners = listens;
            if (listens) _listeners.Add(b);
            else _listeners.Remove(b);
        }
        if (Qualifies(b)) Wait(b);
        else Release(b);
    }

    // Out of the broad phase once it sleeps.
    private void Wait(PhysicsBody b)
    {
        if (b.OutOfTree || b.InQuietWaiting) return;
        b.InQuietWaiting = true;
        _waiting.Add(b);
    }

    /// <summary>Puts the body's shapes back into the broad phase (nothing when they are there): call before changing it in Jitter.</summary>
    public void Release(PhysicsBody b)
    {
        Unfile(b);
        if (!b.OutOfTree) return;
        b.OutOfTree = false;
        Count--;
        if (_world.Disposed) return;
        var tree = _world.Jitter.DynamicTree;
        var shapes = b.Jb.Shapes;
        bool active = b.Jb.IsActive;
        for (int i = 0; i < shapes.Count; i++) tree.AddProxy(shapes[i], active);
        if (Qualifies(b)) Wait(b);
    }

    /// <summary>The body is going with a world that is replaced whole: only its place in the grid and lists goes.</summary>
    public void Forget(PhysicsBody b)
    {
        Unfile(b);
        if (b.InListeners)
        {
            b.InListeners = false;
            _listeners.Remove(b);
        }
    }

    /// <summary>Jitter's world was replaced: every body went with it.</summary>
    public void Clear()
    {
        foreach (var b in _waiting) b.InQuietWaiting = false;
        foreach (var b in _listeners) b.InListeners = false;
        _waiting.Clear();
        _listeners.Clear();
        _grid.Clear(CellSize);
        Array.Clear(_onLayer);
        _layerMask = 0;
        Count = 0;
    }

    /// <summary>
    /// The settings changed. A new cell size, or keeping bodies quiet switched off: every quiet body goes back (to
    /// wait for the new grid). Switched on: every body already in the world is looked at.
    /// </summary>
    public void Reconfigure()
    {
        bool enabled = Enabled;
        if (_grid.CellSize != CellSize || !enabled)
        {
            for (int s = 0; s < _grid.SlotRange; s++)
                if (_grid.ShapeAt(s)?.RigidBody.Tag is PhysicsBody b) Release(b);
            _grid.Clear(CellSize);
        }
        if (enabled && !_wasEnabled && !_world.Disposed)
        {
            var bodies = _world.Jitter.RigidBodies;
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i].Tag is PhysicsBody b) Refresh(b);
        }
        _wasEnabled = enabled;
    }

    private float CellSize => Enabled ? _world.Settings.QuietTriggerCell : _grid.CellSize;

    // Bodies that leave the broad phase in one step at most: taking a proxy out of Jitter's tree costs a search of
    // it, and a level's field of five thousand strands falling asleep at once took 20–50 ms in one step.
    private const int ParkedPerStep = 400;

    /// <summary>After a step: bodies that qualify and have fallen asleep leave the broad phase, a few hundred a step.</summary>
    public void ParkSleeping()
    {
        int parked = 0;
        for (int i = _waiting.Count - 1; i >= 0 && parked < ParkedPerStep; i--)
        {
            var b = _waiting[i];
            bool qualifies = Qualifies(b) && !b.OutOfTree;
            if (qualifies && !AtRest(b)) continue;
            if (qualifies) parked++;
            b.InQuietWaiting = false;
            int last = _waiting.Count - 1;
            _waiting[i] = _waiting[last];
            _waiting.RemoveAt(last);
            if (qualifies) Park(b);
        }
    }

    /// <summary>
    /// Before a step: the overlaps of listening bodies with quiet triggers, recorded as the broad phase records its
    /// own. A listener asleep where it was last step finds nothing new (quiet triggers stand still): the overlaps it
    /// had stand (see <see cref="TriggerTracker"/>), and it is not looked at.
    /// </summary>
    public void RecordOverlaps()
    {
        if (_grid.Count == 0) return;
        int step = _world.StepIndex;
        for (int i = 0; i < _listeners.Count; i++)
        {
            var l = _listeners[i];
            if (l.Removed || l.Faulted) continue;
            var jb = l.Jb;
            if (!jb.IsActive && l.TouchedStep < step) continue;
            _recorder.Orientation = jb.Orientation;
            _recorder.Position = jb.Position;
            var shapes = jb.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var shape = shapes[k];
                var collider = l.ColliderOf(shape);
                if (collider == null) continue;
                _recorder.Shape = shape;
                _recorder.Collider = collider;
                _grid.Query(shape.WorldBoundingBox, ref _recorder);
            }
        }
        _recorder.Shape = null;
        _recorder.Collider = null;
    }

    /// <summary>
    /// The nearest quiet trigger on a layer in <paramref name="mask"/> that the ray meets past its start and short of
    /// <paramref name="lambda"/>, which it then lowers. Quiet bodies are few to cast at: each one is looked at.
    /// </summary>
    public bool Raycast(in JVector origin, in JVector direction, int mask, ref float lambda, out RigidBodyShape? hit, out JVector normal)
    {
        hit = null;
        normal = JVector.Zero;
        if ((mask & _layerMask) == 0) return false;
        for (int s = 0; s < _grid.SlotRange; s++)
        {
            var shape = _grid.ShapeAt(s);
            if (shape?.RigidBody.Tag is not PhysicsBody b || ((1 << b.Object.Layer) & mask) == 0) continue;
            if (!_grid.BoxAt(s).RayIntersect(origin, direction, out float enter) || enter > lambda) continue;
            if (!shape.RayCast(origin, direction, out var n, out float at) || !(at > 0f) || at >= lambda) continue;
            lambda = at;
            hit = shape;
            normal = n;
        }
        return hit != null;
    }

    // Non-dynamic, all triggers, nobody listening: it can matter only to bodies that listen.
    private bool Qualifies(PhysicsBody b)
    {
        if (!Enabled || b.Removed || b.Doomed || b.Faulted || b.Listens || b.Type == MotionType.Dynamic) return false;
        int n = b.Colliders.Count;
        if (n is 0 or > 64 || b.Jb.Shapes.Count == 0) return false;
        ulong all = n == 64 ? ulong.MaxValue : (1UL << n) - 1;
        return b.ComputeTriggerBits() == all;
    }

    // Asleep, with nothing waiting to change it before the next step and nothing joined to it.
    private static bool AtRest(PhysicsBody b) =>
        !b.Jb.IsActive && !b.InDirty && !b.InMoving && !b.InResync && !b.InHookChanges && !b.InForces
        && b.Jb.Contacts.Count == 0 && b.Jb.Constraints.Count == 0;

    private void Park(PhysicsBody b)
    {
        var tree = _world.Jitter.DynamicTree;
        var shapes = b.Jb.Shapes;
        var pairs = _world.Pairs;
        pairs.BeginUnlisting();
        try { for (int i = 0; i < shapes.Count; i++) tree.RemoveProxy(shapes[i]); }
        finally { pairs.EndUnlisting(); }
        b.OutOfTree = true;
        Count++;
        int head = -1;
        for (int i = shapes.Count - 1; i >= 0; i--) head = _grid.Add(shapes[i], head);
        b.QuietHead = head;
        int layer = b.Object.Layer & 31;
        b.QuietLayer = layer;
        if (_onLayer[layer]++ == 0) _layerMask |= 1 << layer;
    }

    private void Unfile(PhysicsBody b)
    {
        if (b.QuietHead < 0) return;
        for (int s = b.QuietHead; s >= 0;)
        {
            int next = _grid.NextOfOwner(s);
            _grid.Remove(s);
            s = next;
        }
        b.QuietHead = -1;
        if (--_onLayer[b.QuietLayer] == 0) _layerMask &= ~(1 << b.QuietLayer);
    }

    // Tests a listening body's shape against each quiet shape the grid finds near it.
    private struct Recorder : ShapeGrid.IVisit
    {
        public TriggerTracker Triggers;
        public RigidBodyShape? Shape;
        public Collider? Collider;
        public JQuaternion Orientation;
        public JVector Position;

        public void Visit(RigidBodyShape quiet)
        {
            if (quiet.RigidBody.Tag is not PhysicsBody b || b.ColliderOf(quiet) is not { } other) return;
            var jb = quiet.RigidBody;
            if (NarrowPhase.Overlap(Shape!, quiet, Orientation, jb.Orientation, Position, jb.Position))
                Triggers.Record(Collider!, other);
        }
    }
}
