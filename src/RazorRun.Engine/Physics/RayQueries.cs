/*
 * Finds the nearest collider along a ray by casting through Jitter's tree first, then through the
 * quiet triggers kept outside it. The second cast starts from the first one's distance, so it can
 * only replace the hit with a nearer one. Filters reach the mask through a field, so casts on one
 * instance must not overlap.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace RazorRun.Engine;

/// <summary>Ray casts against the world's colliders, filtered by layer mask and by whether triggers count.</summary>
internal sealed class RayQueries
{
    private readonly PhysicsWorld _world;
    private readonly DynamicTree.RayCastFilterPre _pre;
    private readonly DynamicTree.RayCastFilterPost _post;
    private int _mask;

    public RayQueries(PhysicsWorld world)
    {
        _world = world;
        _pre = PreFilter;
        // Drops hits at distance zero, as the quiet trigger cast does too.
        _post = static r => r.Lambda > 0f;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparisons also reject NaN, which fails every ordering test.
        if (_world.Disposed || !(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0f) || !MathEx.IsFinite(origin)) return false;
        // With unit length, lambda is a world distance: direction (0, 0, 5) and maxDistance 10
        // still reach 10 units.
        var dir = direction / len;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        _mask = layerMask;
        var from = PhysicsMath.ToJ(origin);
        var along = PhysicsMath.ToJ(dir);
        if (!_world.Jitter.DynamicTree.RayCast(from, along, max, _pre, _post, out var proxy, out var normal, out var lambda))
        {
            proxy = null;
            // A miss leaves the full range open to the quiet cast.
            lambda = max;
        }
        // Quiet triggers are out of the tree: the nearer hit of the two stands.
        if (_world.QueriesHitTriggers && _world.Quiet.Raycast(from, along, layerMask, ref lambda, out var quiet, out var quietNormal))
        {
            proxy = quiet;
            normal = quietNormal;
        }
        if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not PhysicsBody body || body.ColliderOf(shape) is not { } collider) return false;
        var n = PhysicsMath.ToN(normal);
        // A normal too short to normalise is replaced by one facing back along the ray.
        float nl = n.Length();
        hit = new RaycastHit
        {
            point = origin + dir * lambda,
            normal = nl > 1e-12f ? n / nl : -dir,
            distance = lambda,
            collider = collider,
        };
        return true;
    }

    private bool PreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not PhysicsBody { Removed: false } body) return false;
        var c = body.ColliderOf(shape);
        if (c == null) return false;
        if (c.isTrigger && !_world.QueriesHitTriggers) return false;
        // Layer 3 tests bit 8 of the mask.
        return ((1 << c.Object.Layer) & _mask) != 0;
    }
}
