using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace RazorRun.Engine;

/// <summary>
/// Everything the physics world reaches for inside Jitter2 that the library does not offer: room made up front in
/// its lists and sets, and its sweep of parted broad-phase pairs. Every reach goes through reflection, looked up
/// once when this class is first used (several of the members are of types the library keeps to itself, which
/// nothing else can name); each use then only reads or writes a field already found.
/// Each reach is kept because the ride benchmark allocates in the middle of play without it. Should a library
/// update move a member, that reach does nothing (Jitter grows or sweeps at its own pace), the world logs an error
/// naming it when it is created, and a test fails naming it.
/// </summary>
internal static class JitterInternals
{
    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    // Looked up once; null when the library no longer has the member in the shape expected.
    private static readonly FieldInfo? Arbiters = FieldOf(typeof(World), "arbiters");
    private static readonly FieldInfo? ArbiterShards = Arbiters == null ? null : FieldOf(Arbiters.FieldType, "dictionaries", typeof(Dictionary<ArbiterKey, Arbiter>[]));
    private static readonly FieldInfo? ArbiterPool = FieldOf(typeof(World), "arbiterPool", typeof(Stack<Arbiter>));
    private static readonly ListReach SortedContacts = new(FieldOf(typeof(World), "sortedContacts"));
    private static readonly ListReach DispatchArbiters = new(FieldOf(typeof(World), "dispatchArbiters", typeof(List<Arbiter>)));
    private static readonly ListReach IslandRanges = new(FieldOf(typeof(World), "islandRanges"));
    private static readonly BagReach DeferredArbiters = new(FieldOf(typeof(World), "deferredArbiters"));
    private static readonly BagReach BrokenArbiters = new(FieldOf(typeof(World), "brokenArbiters"));
    private static readonly FieldInfo? BodyContacts = FieldOf(typeof(RigidBody), "InternalContacts", typeof(HashSet<Arbiter>));
    private static readonly MethodInfo? PruneInvalidPairs = PrunerOf();

    private static readonly string[] MissingNames = FindMissing();

    /// <summary>The internals this file reaches for that the loaded Jitter2 does not have (empty when all are there).</summary>
    public static IReadOnlyList<string> Missing => MissingNames;

    /// <summary>Logs one error naming every member a library update took away (nothing when all are there).</summary>
    public static void ReportMissing(Log log) => Report(log, MissingNames);

    internal static void Report(Log log, IReadOnlyList<string> missing)
    {
        if (missing.Count == 0) return;
        log.Error("[PHYSICS] Jitter2 no longer has " + string.Join(", ", missing)
            + "; the physics world runs without what it reached for there, and may allocate or slow down while it steps.");
    }

    /// <summary>Room for <paramref name="contacts"/> contacts at once and <paramref name="changes"/> beginning or ending in one step.</summary>
    public static void ReserveContacts(World world, int contacts, int changes)
    {
        // Jitter keeps its contacts in a set of dictionaries, recycles them through a pool and sorts and hands them
        // on through lists, each of which would otherwise grow on its own while the scene runs.
        if (ArbiterShards != null && Arbiters!.GetValue(world) is { } sharded
            && ArbiterShards.GetValue(sharded) is Dictionary<ArbiterKey, Arbiter>[] shards)
            foreach (var shard in shards) shard.EnsureCapacity(contacts / Math.Max(1, shards.Length) + 1);
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> pool)
            while (pool.Count < contacts) pool.Push(new Arbiter());
        SortedContacts.Reserve(world, contacts);
        DispatchArbiters.Reserve(world, changes);
        DeferredArbiters.Reserve(world, changes);
        BrokenArbiters.Reserve(world, changes);
    }

    /// <summary>
    /// Room for <paramref name="count"/> islands in the deterministic solver's per-step list of them. Each island
    /// it solves holds at least one moving body, so room for every body in the world is room for the busiest step.
    /// </summary>
    public static void ReserveIslands(World world, int count) => IslandRanges.Reserve(world, count);

    /// <summary>
    /// Room for <paramref name="count"/> contacts in the body's own set of them, which Jitter creates empty and sizes
    /// by the body's first contact (a body first touching something mid-scene would allocate in that frame).
    /// </summary>
    public static void ReserveBodyContacts(RigidBody body, int count)
    {
        if (BodyContacts?.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(count);
    }

    /// <summary>The broad phase's own sweep of pairs whose boxes have parted, bound to <paramref name="tree"/>, or null.</summary>
    public static Action? PairPruner(DynamicTree tree) => PruneInvalidPairs?.CreateDelegate<Action>(tree);

    private static string[] FindMissing()
    {
        var missing = new List<string>();
        if (Arbiters == null) missing.Add("World.arbiters");
        else if (ArbiterShards == null) missing.Add("World.arbiters.dictionaries");
        if (ArbiterPool == null) missing.Add("World.arbiterPool");
        SortedContacts.Check("World.sortedContacts", missing);
        DispatchArbiters.Check("World.dispatchArbiters", missing);
        IslandRanges.Check("World.islandRanges", missing);
        DeferredArbiters.Check("World.deferredArbiters", missing);
        BrokenArbiters.Check("World.brokenArbiters", missing);
        if (BodyContacts == null) missing.Add("RigidBody.InternalContacts");
        if (PruneInvalidPairs == null) missing.Add("DynamicTree.PruneInvalidPairs()");
        return missing.ToArray();
    }

    private static FieldInfo? FieldOf(Type owner, string name, Type? type = null)
    {
        var f = owner.GetField(name, Private);
        return f != null && (type == null || f.FieldType == type) ? f : null;
    }

    private static MethodInfo? PrunerOf()
    {
        var m = typeof(DynamicTree).GetMethod("PruneInvalidPairs", Private, Type.EmptyTypes);
        return m != null && m.ReturnType == typeof(void) ? m : null;
    }

    // A List<T> of one of the library's own element types: its Capacity, set through the list's own property.
    private sealed class ListReach
    {
        private readonly FieldInfo? _field;
        private readonly PropertyInfo? _capacity;

        public ListReach(FieldInfo? field)
        {
            var t = field?.FieldType;
            if (t is { IsGenericType: true } && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                _field = field;
                _capacity = t.GetProperty(nameof(List<int>.Capacity));
            }
        }

        public void Check(string name, List<string> missing) { if (_capacity == null) missing.Add(name); }

        public void Reserve(World world, int count)
        {
            if (_capacity == null || _field!.GetValue(world) is not { } list) return;
            if ((int)_capacity.GetValue(list)! < count) _capacity.SetValue(list, count);
        }
    }

    // Jitter's own bag keeps its items in one array that doubles when full: start it at the size wanted.
    private sealed class BagReach
    {
        private readonly FieldInfo? _field;
        private readonly FieldInfo? _array;

        public BagReach(FieldInfo? field)
        {
            var items = field == null ? null : FieldOf(field.FieldType, "array");
            if (items is { FieldType.IsArray: true })
            {
                _field = field;
                _array = items;
            }
        }

        public void Check(string name, List<string> missing) { if (_array == null) missing.Add(name + ".array"); }

        public void Reserve(World world, int count)
        {
            if (_array == null || _field!.GetValue(world) is not { } bag || _array.GetValue(bag) is not Array items || items.Length >= count) return;
            var bigger = Array.CreateInstance(items.GetType().GetElementType()!, count);
            Array.Copy(items, bigger, items.Length);
            _array.SetValue(bag, bigger);
        }
    }
}
