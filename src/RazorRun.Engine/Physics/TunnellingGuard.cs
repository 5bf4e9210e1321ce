using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace RazorRun.Engine;

/// <summary>
/// The path check for thin dynamic bodies (see <see cref="PhysicsSettings.GuardThickness"/>): after a step, the
/// segment from where the body's centre was last checked to where it is now must not cross the front of a static
/// or kinematic surface; if it does, the body is put back on the surface and loses its speed into it. Fast bodies
/// are checked every step, slow ones every few steps over their whole path since the last check. Paths are checked
/// against the static surfaces of the layers the body meets, each layer's in a tree of its own (see
/// <see cref="GuardSurfaces"/>), and against kinematic ones in the world's tree only where a layer it meets has some.
/// </summary>
internal sealed class TunnellingGuard
{
    private readonly PhysicsWorld _world;
    private readonly DynamicTree.RayCastFilterPre _pre;
    private readonly DynamicTree.RayCastFilterPost _post;
    private PhysicsBody? _self;

    /// <summary>How thin the surfaces are that bodies on each layer can meet.</summary>
    public GuardSurfaces Surfaces { get; }

    public TunnellingGuard(PhysicsWorld world)
    {
        _world = world;
        Surfaces = new GuardSurfaces(world);
        _pre = PreFilter;
        _post = static r => r.Lambda > 0f;
    }

    /// <summary>Half the thinnest solid collider, when that is under the guard thickness; 0 for bodies Jitter's own detection covers.</summary>
    public float RadiusOf(PhysicsBody b)
    {
        float thin = float.PositiveInfinity;
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (!colliders[i].isTrigger) thin = MathF.Min(thin, colliders[i].Thickness(b.Scale));
        return thin < _world.Settings.GuardThickness ? MathF.Max(thin, Collider.MinExtent) : 0f;
    }

    /// <summary>A trigger that turned solid may now be thin enough to need the check (and a solid one no longer).</summary>
    public void Refresh(PhysicsBody b)
    {
        float guard = RadiusOf(b);
        if (guard == b.GuardRadius) return;
        if (b.GuardRadius == 0f) b.GuardFrom = PhysicsMath.ToN(b.Jb.Position);
        b.GuardRadius = guard;
    }

    /// <summary>The body changed motion type: its path starts where it is.</summary>
    public void Restart(PhysicsBody b)
    {
        b.GuardFrom = PhysicsMath.ToN(b.Jb.Position);
        // Slow checks are spread over the steps by object id.
        b.GuardStep = _world.StepIndex - (b.Object.Id & (_world.Settings.SlowGuardInterval - 1));
    }

    /// <summary>Where the dynamic body's centre may be after the step that took it to <paramref name="now"/>.</summary>
    public Vector3 Check(PhysicsBody b, Vector3 now)
    {
        float r = b.GuardRadius;
        if (r <= 0f) return now;
        // The transform still holds the pose from before the step.
        bool fast = Vector3.DistanceSquared(now, b.Transform.Position) > 0.25f * r * r;
        if (!fast && _world.StepIndex - b.GuardStep < _world.Settings.SlowGuardInterval) return now;
        now = Path(b, b.GuardFrom, now);
        b.GuardFrom = now;
        b.GuardStep = _world.StepIndex;
        return now;
    }

    // The segment to the new centre must not cross a surface.
    private Vector3 Path(PhysicsBody b, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len2 = d.LengthSquared();
        if (len2 < 1e-12f) return to;
        float len = MathF.Sqrt(len2);
        var dir = d / len;
        var jFrom = PhysicsMath.ToJ(from);
        var jDir = PhysicsMath.ToJ(dir);
        int layer = b.Object.Layer;
        bool hit = Surfaces.Raycast(layer, jFrom, jDir, len, out var jn, out float lambda);
        if (Surfaces.MeetsMoving(layer))
        {
            _self = b;
            if (_world.Jitter.DynamicTree.RayCast(jFrom, jDir, hit ? lambda : len, _pre, _post, out _, out var mn, out float ml)
                && (!hit || ml < lambda))
            {
                hit = true;
                jn = mn;
                lambda = ml;
            }
            _self = null;
        }
        if (!hit) return to;
        var n = PhysicsMath.ToN(jn);
        float nl = n.Length();
        if (nl < 1e-12f) return to;
        n /= nl;
        var placed = from + dir * lambda + n * b.GuardRadius;
        var jb = b.Jb;
        jb.Position = PhysicsMath.ToJ(placed);
        var v = PhysicsMath.ToN(jb.Velocity);
        float into = Vector3.Dot(v, n);
        if (into < 0f) jb.Velocity = PhysicsMath.ToJ(v - into * n);
        return placed;
    }

    private bool PreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not PhysicsBody body) return false;
        // Static surfaces are in their layers' own trees.
        if (ReferenceEquals(body, _self) || body.Type != MotionType.Kinematic) return false;
        // A surface the body passes through is no surface to it.
        if (_self != null && !_world.LayerRules.Collide(_self.Object.Layer, body.Object.Layer)) return false;
        var c = body.ColliderOf(shape);
        return c != null && !c.isTrigger;
    }
}
