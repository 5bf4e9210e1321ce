using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace RazorRun.Engine;

/// <summary>
/// Which shape pairs the broad phase lists, and what becomes of a listed pair. Pairs that can never make a contact
/// or a trigger event (two resting bodies, a resting body beside a static mesh, two bodies of triggers nobody
/// listens to) are kept out of the broad phase's list altogether, so its cost follows the pairs that do something,
/// not how crowded the scene is. Listed trigger pairs are tested for overlap and recorded, and never become contacts.
/// </summary>
internal sealed class PairRules : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _listFilter;
    private Action? _prunePairs;
    private readonly List<Arbiter> _arbiterScratch = new();
    private bool _unlisting;

    public PairRules(PhysicsWorld world)
    {
        _world = world;
        _listFilter = MayMatter;
    }

    /// <summary>Takes over the broad phase of the world's Jitter world (again, when it is replaced).</summary>
    public void Install()
    {
        _prunePairs = JitterInternals.PairPruner(_world.Jitter.DynamicTree);
        _world.Jitter.BroadPhaseFilter = this;
        Relist();
    }

    /// <summary>The rules changed for every pair (layers): let the broad phase ask again.</summary>
    public void Relist() => _world.Jitter.DynamicTree.Filter = _listFilter;

    /// <summary>While shapes are taken out, every pair they may have been listed in is dropped, whatever the bodies are now.</summary>
    public void BeginUnlisting() => _unlisting = true;
    public void EndUnlisting() => _unlisting = false;

    /// <summary>
    /// The broad phase lists a pair when a moving shape's box reaches another's, and drops pairs whose boxes have
    /// parted only as it sweeps its list, a small share of it each step; a few more shares swept before each step
    /// (<see cref="PhysicsSettings.ExtraPairSweeps"/>) keep the list to the pairs that still touch. Should the
    /// library change, the sweep stays at its own pace.
    /// </summary>
    public void Sweep()
    {
        if (_prunePairs == null) return;
        for (int i = _world.Settings.ExtraPairSweeps; i > 0; i--) _prunePairs();
    }

    /// <summary>
    /// The body turned dynamic, solid, listening or changed layer: the broad phase lists its shapes' pairs again.
    /// The answer of <see cref="MayMatter"/> depends on each body's <see cref="PhysicsBody.PairKey"/>.
    /// </summary>
    public void Relist(PhysicsBody b)
    {
        if (b.Removed || _world.Disposed) return;
        _world.Quiet.Release(b);
        var tree = _world.Jitter.DynamicTree;
        var shapes = b.Jb.Shapes;
        _unlisting = true;
        try { for (int i = 0; i < shapes.Count; i++) tree.RemoveProxy(shapes[i]); }
        finally { _unlisting = false; }
        bool active = b.Jb.IsActive;
        for (int i = 0; i < shapes.Count; i++) tree.AddProxy(shapes[i], active);
        DropContactsAcrossIgnoredLayers(b);
    }

    /// <summary>Layers <paramref name="a"/> and <paramref name="b"/> now pass through each other: the contacts their bodies already hold end now.</summary>
    public void DropContactsAcrossIgnoredLayers(int a, int b)
    {
        if (_world.Disposed || _world.Stepping) return;
        var bodies = _world.Jitter.RigidBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Tag is PhysicsBody pb && !pb.Removed && (pb.Object.Layer == a || pb.Object.Layer == b))
                DropContactsAcrossIgnoredLayers(pb);
        }
    }

    // Jitter keeps the contacts a body already has when its pairs are listed again: those with bodies on a layer
    // this one now passes through would go on holding it up. End them.
    private void DropContactsAcrossIgnoredLayers(PhysicsBody b)
    {
        foreach (var arbiter in b.Jb.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, b.Jb) ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is PhysicsBody ob && !_world.LayerRules.Collide(b.Object.Layer, ob.Object.Layer)) _arbiterScratch.Add(arbiter);
        }
        for (int i = 0; i < _arbiterScratch.Count; i++)
        {
            var arbiter = _arbiterScratch[i];
            var other = ReferenceEquals(arbiter.Body1, b.Jb) ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is PhysicsBody ob) _world.Contacts.DropPair(b, ob);
            _world.Jitter.Remove(arbiter);
        }
        _arbiterScratch.Clear();
    }

    // Whether two shapes may ever matter to each other, asked when the broad phase lists a pair and again each step.
    private bool MayMatter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (ReferenceEquals(sa.RigidBody, sb.RigidBody)) return false;
        if (_unlisting) return true;
        if (sa.RigidBody.Tag is not PhysicsBody ba || sb.RigidBody.Tag is not PhysicsBody bb) return true;
        var ca = ba.ColliderOf(sa);
        var cb = bb.ColliderOf(sb);
        if (ca == null || cb == null) return true;
        if (ca.isTrigger || cb.isTrigger) return ba.Listens || bb.Listens;
        if (ba.Type != MotionType.Dynamic && bb.Type != MotionType.Dynamic) return false;
        return _world.LayerRules.Collide(ca, cb);
    }

    /// <summary>Broad-phase filter, asked for each listed pair every step (possibly on worker threads).</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (sa.RigidBody.Tag is not PhysicsBody ba || sb.RigidBody.Tag is not PhysicsBody bb) return true;
        var ca = ba.ColliderOf(sa);
        var cb = bb.ColliderOf(sb);
        if (ca == null || cb == null) return true;
        if (!ca.isTrigger && !cb.isTrigger) return _world.LayerRules.Collide(ca, cb);
        // Nobody to tell (two bodies of triggers without listeners): no need to test or track the pair at all.
        if (!ba.Listens && !bb.Listens) return false;
        var ja = sa.RigidBody;
        var jb = sb.RigidBody;
        if (NarrowPhase.Overlap(sa, sb, ja.Orientation, jb.Orientation, ja.Position, jb.Position))
            _world.Triggers.Record(ca, cb);
        return false;
    }
}
