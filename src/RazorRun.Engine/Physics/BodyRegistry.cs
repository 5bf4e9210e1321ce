using Jitter2.Collision;
using Jitter2.Dynamics;

namespace RazorRun.Engine;

/// <summary>
/// Bodies coming and going: colliders and rigid bodies register from their enable and disable hooks, and every
/// object with either gets one body, made with its first and removed with its last.
/// </summary>
internal sealed class BodyRegistry
{
    private readonly PhysicsWorld _world;
    private int _colliderSerial;
    private int _islandRoom;
    private bool _threadsStarted;

    public BodyRegistry(PhysicsWorld world) => _world = world;

    public void AddCollider(Collider c)
    {
        if (c.Body != null || _world.Disposed) return;
        var b = BodyFor(c.Object, create: true)!;
        c.Body = b;
        var comps = c.Object.Components;
        int index = 0;
        for (int i = 0; i < comps.Count; i++) if (ReferenceEquals(comps[i], c)) { index = i; break; }
        if (c.Serial == 0) c.Serial = ++_colliderSerial;
        c.SortKey = ((long)c.Object.Id << 16) | (uint)Math.Min(index, 0xFFFF);
        // Keep colliders in component order so shape building and event order do not depend on enable order.
        int at = b.Colliders.Count;
        while (at > 0 && b.Colliders[at - 1].SortKey > c.SortKey) at--;
        b.Colliders.Insert(at, c);
        _world.Sync.Rebuild(b);
        _world.Sync.Queue(b);
    }

    public void RemoveCollider(Collider c)
    {
        var b = c.Body;
        if (b == null) return;
        c.Body = null;
        b.Colliders.Remove(c);
        c.Shapes.Clear();
        if (b.Colliders.Count == 0 && b.Rigidbody == null) Destroy(b);
        else _world.Sync.Rebuild(b);
    }

    public void AttachRigidbody(Rigidbody rb)
    {
        if (rb.Body != null || _world.Disposed) return;
        var b = BodyFor(rb.Object, create: true)!;
        if (b.Rigidbody != null && !ReferenceEquals(b.Rigidbody, rb))
        {
            _world.Runtime.Log.Warning($"[PHYSICS] '{rb.Object.Path}' has more than one Rigidbody; only the first moves it.");
            return;
        }
        b.Rigidbody = rb;
        rb.Body = b;
        JitterInternals.ReserveBodyContacts(b.Jb, _world.Settings.MovingBodyContacts);
        // Velocities given before the body existed land once it has its motion type.
        _world.Changes.Push(b, HookChanges.Kind.SetVelocity, rb.PendingVelocity);
        _world.Changes.Push(b, HookChanges.Kind.SetAngularVelocity, rb.PendingAngularVelocity);
        rb.PendingVelocity = rb.PendingAngularVelocity = default;
        if (rb.HasAccumulated) _world.Forces.Queue(b);
        // Code often sets fields right after AddComponent (isKinematic, mass): look again before the next step.
        _world.Sync.Queue(b);
    }

    public void DetachRigidbody(Rigidbody rb)
    {
        var b = rb.Body;
        if (b == null) return;
        rb.PendingVelocity = b.Velocity;
        rb.PendingAngularVelocity = b.AngularVelocity;
        rb.Body = null;
        b.Rigidbody = null;
        if (b.Colliders.Count == 0) Destroy(b);
        else _world.Changes.Request(b);
    }

    /// <summary>New settings: bodies already made get the room and thresholds bodies made now would get.</summary>
    public void Reconfigure(PhysicsSettings old)
    {
        var s = _world.Settings;
        bool moving = s.MovingBodyContacts > old.MovingBodyContacts;
        bool mesh = s.MeshBodyContacts > old.MeshBodyContacts;
        bool guard = s.GuardThickness != old.GuardThickness || s.UseCcdForSmallBodies != old.UseCcdForSmallBodies;
        if (!moving && !mesh && !guard) return;
        var bodies = _world.Jitter.RigidBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Tag is not PhysicsBody b || b.Removed) continue;
            if (moving && b.Rigidbody != null) JitterInternals.ReserveBodyContacts(b.Jb, s.MovingBodyContacts);
            if (mesh && b.HasMesh) JitterInternals.ReserveBodyContacts(b.Jb, s.MeshBodyContacts);
            if (guard) _world.Sync.Queue(b);
        }
    }

    private PhysicsBody? BodyFor(SceneObject obj, bool create)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider { Body: { } cb } && !cb.Removed) return cb;
            if (comps[i] is Rigidbody { Body: { } rb } && !rb.Removed) return rb;
        }
        if (!create) return null;
        var jb = _world.Jitter.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        jb.Position = PhysicsMath.ToJ(obj.Transform.Position);
        jb.Orientation = PhysicsMath.ToJ(obj.Transform.Rotation);
        jb.Damping = (0f, 0f);
        int count = _world.BodyCount;
        if (!_threadsStarted && _world.AllowMultithreading && count >= _world.Settings.MultithreadThreshold) StartThreads();
        // Room in the solver's list of islands grows with the bodies, while a scene loads, not when they move.
        if (count > _islandRoom)
        {
            _islandRoom = 2 * count;
            JitterInternals.ReserveIslands(_world.Jitter, _islandRoom);
        }
        return new PhysicsBody(_world, obj, jb) { Scale = obj.Transform.LossyScale };
    }

    // A scene this big will step on Jitter's worker threads once enough of it is awake: start them, and set up what
    // the first contacts need, while the scene loads rather than in the middle of play.
    private void StartThreads()
    {
        _threadsStarted = true;
        _ = Jitter2.Parallelization.ThreadPool.Instance;
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(CollisionManifold).TypeHandle);
    }

    private void Destroy(PhysicsBody b)
    {
        if (b.Removed) return;
        if (_world.Stepping) throw new InvalidOperationException("Physics bodies cannot be removed during the physics step.");
        b.Removed = true;
        // A doomed body's guard surfaces go with the world's at the teardown's end.
        if (!b.Doomed) _world.Guard.Surfaces.Changed(b);
        b.Detach();
        _world.Contacts.Drop(b);
        _world.Quiet.Forget(b);
        // A world torn down whole is replaced rather than emptied body by body.
        if (_world.Disposed || _world.TearingDown) return;
        RemoveFromJitter(b);
    }

    public void RemoveFromJitter(PhysicsBody b)
    {
        // Jitter takes the body's shapes out of its broad phase, where they must be.
        _world.Quiet.Release(b);
        _world.Pairs.BeginUnlisting();
        try { _world.Jitter.Remove(b.Jb); }
        finally { _world.Pairs.EndUnlisting(); }
    }

    /// <summary>A fresh Jitter world took the place of the old one: its room for islands is made anew.</summary>
    public void WorldRenewed() => _islandRoom = 0;

    /// <summary>Whether any component on <paramref name="o"/> takes trigger hooks.</summary>
    public static bool ListensToTriggers(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (ListensToTriggers(comps[i])) return true;
        return false;
    }

    public static bool ListensToTriggers(Component c) => (c.HookSet & (HookSet.TriggerEnter | HookSet.TriggerExit)) != 0;
}
