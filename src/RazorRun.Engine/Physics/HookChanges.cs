using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// Changes to bodies asked for through the rigid body API. Outside the physics hooks they apply at once: the body
/// is brought in line with its authored values, then changed. While trigger and collision hooks run they are
/// gathered instead, in the order asked, and applied together once the hooks are done (<see cref="Apply"/>): each
/// body touched is brought in line once, then every change lands in order, so a hook never re-enters the sync of a
/// body that other hooks of the same step are still being told about.
/// </summary>
internal sealed class HookChanges
{
    internal enum Kind : byte { None, SetVelocity, SetAngularVelocity, AddVelocity, AddAngularVelocity, AddAngularImpulse, Wake, Sleep }

    private readonly PhysicsWorld _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Change> _changes = new();

    public HookChanges(PhysicsWorld world) => _world = world;

    /// <summary>True while trigger and collision hooks run.</summary>
    public bool Gathering { get; set; }

    public void Reserve(int events)
    {
        _bodies.EnsureCapacity(events);
        _changes.EnsureCapacity(2 * events);
    }

    /// <summary>Brings the body in line with its authored values now, or once the hooks are done.</summary>
    public void Request(PhysicsBody b)
    {
        if (!Gathering) { _world.Sync.Sync(b); return; }
        if (b.InHookChanges || b.Removed) return;
        b.InHookChanges = true;
        _bodies.Add(b);
    }

    /// <summary>Brings the body in line, then makes the change: now, or once the hooks are done.</summary>
    public void Push(PhysicsBody b, Kind kind, Vector3 value = default)
    {
        if (!Gathering)
        {
            if (kind != Kind.Sleep) _world.Sync.Sync(b);
            Make(b, kind, value);
            return;
        }
        Request(b);
        _changes.Add(new Change(b, kind, value));
    }

    /// <summary>The one point where what the hooks asked for lands: each body brought in line once, then every change in order.</summary>
    public void Apply()
    {
        if (_bodies.Count == 0 && _changes.Count == 0) return;
        var sync = _world.Sync;
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].InHookChanges = false;
            sync.Sync(_bodies[i]);
        }
        _bodies.Clear();
        for (int i = 0; i < _changes.Count; i++)
        {
            var c = _changes[i];
            if (!c.Body.Removed) Make(c.Body, c.Kind, c.Value);
        }
        _changes.Clear();
    }

    private static void Make(PhysicsBody b, Kind kind, Vector3 v)
    {
        switch (kind)
        {
            case Kind.SetVelocity: b.SetVelocity(v); break;
            case Kind.SetAngularVelocity: b.SetAngularVelocity(v); break;
            case Kind.AddVelocity: b.SetVelocity(b.Velocity + v); break;
            case Kind.AddAngularVelocity: b.SetAngularVelocity(b.AngularVelocity + v); break;
            case Kind.AddAngularImpulse: b.SetAngularVelocity(b.AngularVelocity + b.ApplyInverseInertia(v)); break;
            case Kind.Wake: b.Wake(); break;
            // Jitter lets a body sleep only once it has been slow for a while (a falling one never): put its island
            // to rest now, without speed.
            case Kind.Sleep: if (b.IsDynamic) b.World.Jitter.ForceSleepIsland(b.Jb.Island); break;
        }
    }

    private readonly record struct Change(PhysicsBody Body, Kind Kind, Vector3 Value);
}
