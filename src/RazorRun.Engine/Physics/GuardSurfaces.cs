using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RazorRun.Engine;

/// <summary>
/// The solid surfaces the tunnelling guard checks paths against, by layer. Static ones sit in a small tree of their
/// own per layer, so a path check looks only at the surfaces a body can meet, not at everything in the world's tree
/// (thousands of standing hair triggers crowd it where strands fly). Kinematic solid surfaces move with their bodies
/// and stay in the world's tree: where one is on a layer a body meets, its path is checked there too.
/// Which layers meet kinematic surfaces is worked out again only when a surface is built, retyped, relayered, moved or removed, or the layer
/// rules change.
/// </summary>
internal sealed class GuardSurfaces
{
    private readonly PhysicsWorld _world;
    private readonly DynamicTree?[] _trees = new DynamicTree?[32];
    private readonly int[] _movingOn = new int[32];
    private readonly bool[] _movingMet = new bool[32];
    private readonly DynamicTree.RayCastFilterPre _pre;
    private readonly DynamicTree.RayCastFilterPost _post = static r => r.Lambda > 0f;
    private readonly Func<RigidBodyShape, bool> _mayCrossShape;
    private readonly Func<float> _limit;
    private JVector _from, _to;
    private float _lambda;
    private bool _stale = true;

    /// <summary>A body with at least this many solid shapes goes into its layer's tree as one group of them.</summary>
    internal const int GroupFrom = 64;

    public GuardSurfaces(PhysicsWorld world)
    {
        _world = world;
        _pre = MayCross;
        _mayCrossShape = MayCross;
        _limit = () => _lambda;
    }

    /// <summary>Whether a body on <paramref name="layer"/> can meet a kinematic solid surface (which only the world's tree holds).</summary>
    public bool MeetsMoving(int layer)
    {
        if (_stale) Recount();
        return (uint)layer > 31 || _movingMet[layer];
    }

    /// <summary>
    /// The nearest front of a static surface a body on <paramref name="layer"/> meets along the ray, within
    /// <paramref name="length"/> of <paramref name="origin"/> (<paramref name="direction"/> of unit length).
    /// </summary>
    public bool Raycast(int layer, in JVector origin, in JVector direction, float length, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = length;
        _from = origin;
        _to = origin + direction * length;
        bool hit = false;
        var rules = _world.LayerRules;
        for (int l = 0; l < 32; l++)
        {
            var tree = _trees[l];
            if (tree == null || !rules.Collide(layer, l)) continue;
            _lambda = lambda;
            if (!tree.RayCast(origin, direction, lambda, _pre, _post, out _, out var n, out float at) || at >= lambda) continue;
            hit = true;
            lambda = at;
            normal = n;
        }
        return hit;
    }

    // A path wholly beyond the plane that touches a convex shape on the side facing the path's end cannot cross it:
    // one look at the shape's support point spares the ray cast proper, which takes many, for a body that flies over
    // a surface or lies on it. (Triangles are convex too.)
    private bool MayCross(IDynamicTreeProxy proxy) => proxy is not SurfaceProxy single || MayCross(single.Shape);

    private bool MayCross(RigidBodyShape shape)
    {
        ref var data = ref shape.RigidBody.Data;
        shape.GetCenter(out var centre);
        var middle = data.Position + JVector.Transform(centre, data.Orientation);
        var n = _to - middle;
        float n2 = n.LengthSquared();
        if (n2 < 1e-12f) return true;
        n *= 1f / MathF.Sqrt(n2);
        shape.SupportMap(JVector.ConjugatedTransform(n, data.Orientation), out var local);
        float reach = JVector.Dot(n, data.Position + JVector.Transform(local, data.Orientation));
        return JVector.Dot(n, _from) <= reach || JVector.Dot(n, _to) <= reach;
    }

    /// <summary>The body's shapes, motion type, triggers or layer may have changed: look at it again.</summary>
    public void Changed(PhysicsBody b, bool rebuilt = false)
    {
        int layer = IsSurface(b) ? b.Object.Layer : -1;
        bool moving = layer >= 0 && b.Type == MotionType.Kinematic;
        int treeLayer = moving ? -1 : layer;
        if (layer == b.SurfaceLayer && moving == b.SurfaceMoving && treeLayer == b.SurfaceTreeLayer && !rebuilt) return;
        if (b.SurfaceMoving) _movingOn[b.SurfaceLayer]--;
        if (b.SurfaceTreeLayer >= 0) Unlist(b);
        b.SurfaceLayer = layer;
        b.SurfaceMoving = moving;
        if (moving) _movingOn[layer]++;
        if (treeLayer >= 0) List(b, treeLayer);
        _stale = true;
    }

    /// <summary>The world was replaced: no surface is left.</summary>
    public void Clear()
    {
        Array.Clear(_trees);
        Array.Clear(_movingOn);
        _stale = true;
    }

    /// <summary>A static surface was placed somewhere else.</summary>
    public void Moved(PhysicsBody b)
    {
        var proxies = b.SurfaceProxies;
        if (proxies == null || b.SurfaceTreeLayer < 0) return;
        var tree = _trees[b.SurfaceTreeLayer]!;
        for (int i = 0; i < proxies.Count; i++)
        {
            if (proxies[i] is SurfaceGroup group) group.UpdateWorldBoundingBox();
            tree.Update(proxies[i]);
        }
    }

    /// <summary>Which layers collide changed.</summary>
    public void LayersChanged() => _stale = true;

    private void List(PhysicsBody b, int layer)
    {
        var tree = _trees[layer] ??= new DynamicTree(static (_, _) => false);
        var proxies = b.SurfaceProxies ??= new List<IDynamicTreeProxy>();
        var colliders = b.Colliders;
        int solid = 0;
        for (int i = 0; i < colliders.Count; i++) if (!colliders[i].isTrigger) solid += colliders[i].Shapes.Count;
        if (solid >= GroupFrom)
        {
            var shapes = new List<RigidBodyShape>(solid);
            for (int i = 0; i < colliders.Count; i++) if (!colliders[i].isTrigger) shapes.AddRange(colliders[i].Shapes);
            var group = new SurfaceGroup(shapes, _mayCrossShape, _limit);
            proxies.Add(group);
            tree.AddProxy(group, false);
        }
        else
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                if (colliders[i].isTrigger) continue;
                var shapes = colliders[i].Shapes;
                for (int k = 0; k < shapes.Count; k++)
                {
                    var proxy = new SurfaceProxy(shapes[k]);
                    proxies.Add(proxy);
                    tree.AddProxy(proxy, false);
                }
            }
        }
        b.SurfaceTreeLayer = layer;
    }

    private void Unlist(PhysicsBody b)
    {
        var tree = _trees[b.SurfaceTreeLayer]!;
        var proxies = b.SurfaceProxies!;
        for (int i = 0; i < proxies.Count; i++) tree.RemoveProxy(proxies[i]);
        proxies.Clear();
        b.SurfaceTreeLayer = -1;
    }

    // A static or kinematic body with a solid shape.
    private static bool IsSurface(PhysicsBody b)
    {
        if (b.Removed || b.Faulted || b.Type == MotionType.Dynamic) return false;
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (!colliders[i].isTrigger && colliders[i].Shapes.Count > 0) return true;
        return false;
    }

    private void Recount()
    {
        _stale = false;
        var rules = _world.LayerRules;
        for (int a = 0; a < 32; a++)
        {
            bool moving = false;
            for (int c = 0; c < 32; c++) moving |= _movingOn[c] > 0 && rules.Collide(a, c);
            _movingMet[a] = moving;
        }
    }

    /// <summary>A static shape as it stands in a surface tree (a shape can be in only one tree, the world's).</summary>
    internal sealed class SurfaceProxy : IDynamicTreeProxy, IRayCastable, IUpdatableBoundingBox
    {
        public readonly RigidBodyShape Shape;

        public SurfaceProxy(RigidBodyShape shape) => Shape = shape;

        public int NodePtr { get; set; }
        int Jitter2.DataStructures.IPartitionedSetIndex.SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox => Shape.WorldBoundingBox;

        public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
            Shape.RayCast(origin, direction, out normal, out lambda);

        public void UpdateWorldBoundingBox(float dt = 0f) => Shape.UpdateWorldBoundingBox(dt);
    }
}
