using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// Tells the components of both objects of each pair about the step's trigger exits and enters, then its solid
/// contact enters and exits, in a stable order (object id, then component position); a hook that throws is
/// reported and the others still run. Changes the hooks make to bodies land together once all are told
/// (<see cref="HookChanges.Apply"/>); exits those changes cause (a rebuilt or removed body) are told in turn.
/// </summary>
internal sealed class HookDispatch
{
    private readonly PhysicsWorld _world;

    public HookDispatch(PhysicsWorld world) => _world = world;

    public void Dispatch()
    {
        var changes = _world.Changes;
        changes.Gathering = true;
        try
        {
            SendTriggers(_world.Triggers.Exits, enter: false);
            SendTriggers(_world.Triggers.Enters, enter: true);
            var notices = _world.Contacts.Notices;
            // Removing a body inside a hook appends its exits; the index loop picks them up in this pass, and those
            // that bringing the touched bodies in line causes in the next.
            int sent = 0;
            while (true)
            {
                for (; sent < notices.Count; sent++) SendContact(notices[sent]);
                changes.Gathering = false;
                changes.Apply();
                if (sent == notices.Count) break;
                changes.Gathering = true;
            }
            notices.Clear();
        }
        finally { changes.Gathering = false; }
    }

    private void SendTriggers(List<TriggerTracker.Pair> pairs, bool enter)
    {
        var changes = _world.Changes;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            SendTrigger(p.A.Object, p.B, enter);
            SendTrigger(p.B.Object, p.A, enter);
            // Hooks may flip authored values (a trigger turning solid, a kinematic body turning dynamic).
            if (p.A.Body is { } ba) changes.Request(ba);
            if (p.B.Body is { } bb) changes.Request(bb);
        }
        pairs.Clear();
    }

    private void SendContact(in ContactTracker.Notice n)
    {
        var ca = n.ColliderA;
        var cb = n.ColliderB;
        if (ca != null && cb != null)
        {
            SendCollision(n.A.Object, cb, n.Enter, n.RelativeVelocity);
            SendCollision(n.B.Object, ca, n.Enter, -n.RelativeVelocity);
        }
        var changes = _world.Changes;
        changes.Request(n.A);
        changes.Request(n.B);
    }

    private void SendTrigger(SceneObject target, Collider other, bool enter)
    {
        if (target.IsDestroyed) return;
        var flag = enter ? HookSet.TriggerEnter : HookSet.TriggerExit;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Live || (c.HookSet & flag) == 0) continue;
            try
            {
                if (enter) c.RunTriggerEnter(other);
                else c.RunTriggerExit(other);
            }
            catch (Exception e) { _world.Runtime.ReportHookError(c, enter ? "OnTriggerEnter" : "OnTriggerExit", e); }
        }
    }

    private void SendCollision(SceneObject target, Collider other, bool enter, Vector3 relativeVelocity)
    {
        if (target.IsDestroyed) return;
        var flag = enter ? HookSet.CollisionEnter : HookSet.CollisionExit;
        var comps = target.Components;
        Collision? collision = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Live || (c.HookSet & flag) == 0) continue;
            collision ??= new Collision(other, relativeVelocity);
            try
            {
                if (enter) c.RunCollisionEnter(collision);
                else c.RunCollisionExit(collision);
            }
            catch (Exception e) { _world.Runtime.ReportHookError(c, enter ? "OnCollisionEnter" : "OnCollisionExit", e); }
        }
    }
}
