/*
 * Turns what rigid bodies gathered between steps into velocity changes: Queue lists a body, using
 * its InForces flag to avoid duplicates, and Apply works through the list, lowering each flag.
 */
using System.Numerics;

namespace RazorRun.Engine;

/// <summary>Continuous forces and accelerations gathered on rigid bodies between steps, applied at the start of the next one.</summary>
internal sealed class ForceQueue
{
    private readonly List<PhysicsBody> _queued = new();

    public void Reserve(int events) => _queued.EnsureCapacity(events);

    public void Queue(PhysicsBody b)
    {
        if (b.InForces) return;
        b.InForces = true;
        _queued.Add(b);
    }

    public void Apply(float dt)
    {
        for (int i = 0; i < _queued.Count; i++)
        {
            var b = _queued[i];
            b.InForces = false;
            var rb = b.Rigidbody;
            if (rb == null) continue;
            if (!b.Removed && b.IsDynamic && rb.HasAccumulated)
            {
                // Only the force is divided by mass: 10 N on 2 kg plus 1 m/s² over 0.02 s gives
                // 0.12 m/s.
                var dv = (rb.AccumulatedForce / rb.SafeMass + rb.AccumulatedAcceleration) * dt;
                var dw = (b.ApplyInverseInertia(rb.AccumulatedTorque) + rb.AccumulatedAngularAcceleration) * dt;
                if (dv != Vector3.Zero) b.SetVelocity(b.Velocity + dv);
                if (dw != Vector3.Zero) b.SetAngularVelocity(b.AngularVelocity + dw);
            }
            // Runs for removed or non-dynamic bodies too, so their sums are dropped rather than
            // carried into a later step.
            rb.ClearAccumulated();
        }
        _queued.Clear();
    }
}
