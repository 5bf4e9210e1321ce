using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace RazorRun.Engine;

/// <summary>
/// Everything the physics world reaches for inside Jitter2 that the library does not offer: room made up front in
/// its lists, and its sweep of parted broad-phase pairs. Each reach checks what it finds; should the library's
/// layout change, that part simply does nothing and Jitter grows or sweeps at its own pace.
/// <see cref="Missing"/> names what was not found, so a library update that moved something is caught by a test
/// rather than by a frame that allocates again.
/// </summary>
internal static class JitterInternals
{
    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    // Room for this many contacts between shape pairs (a level's worth of strands tumbling over the skin) is made
    // when the world is: Jitter keeps them in a set of dictionaries, and sorts and hands them on through lists, that
    // otherwise grow, each on its own, while a level runs.
    private const int ReservedArbiters = 4096;

    // Contacts that begin or end within one step (a row of strands thrown at once, a strand rolling off the skin).
    private const int ReservedArbiterChanges = 1024;

    private static readonly string[] WorldFields =
    {
        "arbiters", "arbiterPool", "sortedContacts", "deferredArbiters", "brokenArbiters", "dispatchArbiters",
        "retiredArbiters", "islandRanges",
    };

    /// <summary>The internals this file reaches for that <paramref name="world"/> does not have (empty when all are there).</summary>
    public static List<string> Missing(World world)
    {
        var missing = new List<string>();
        foreach (var name in WorldFields)
            if (Field(world, name) == null) missing.Add("World." + name);
        if (Field(world, "arbiters") is { } sharded && Field(sharded, "dictionaries") is not Dictionary<ArbiterKey, Arbiter>[])
            missing.Add("World.arbiters.dictionaries");
        if (Field(world, "islandRanges") is { } ranges && ranges.GetType().GetProperty("Capacity") == null)
            missing.Add("World.islandRanges.Capacity");
        if (PairPruner(world.DynamicTree) == null) missing.Add("DynamicTree.PruneInvalidPairs()");
        return missing;
    }

    public static void ReserveArbiters(World world)
    {
        if (Field(world, "arbiters") is { } sharded && Field(sharded, "dictionaries") is Dictionary<ArbiterKey, Arbiter>[] shards)
            foreach (var shard in shards) shard.EnsureCapacity(ReservedArbiters / shards.Length + 1);
        // Arbiters are recycled through a pool; a new peak of contacts at once would otherwise make new ones.
        if (Field(world, "arbiterPool") is Stack<Arbiter> pool)
            while (pool.Count < ReservedArbiters) pool.Push(new Arbiter());
        ReserveList(world, "sortedContacts", ReservedArbiters);
        ReserveBag(world, "deferredArbiters", ReservedArbiterChanges);
        ReserveBag(world, "brokenArbiters", ReservedArbiterChanges);
        ReserveList(world, "dispatchArbiters", ReservedArbiterChanges);
        ReserveList(world, "retiredArbiters", ReservedArbiterChanges);
    }

    /// <summary>
    /// Room for <paramref name="count"/> islands in the deterministic solver's per-step list of them. Each island
    /// it solves holds at least one moving body, so room for every body in the world is room for the busiest step.
    /// </summary>
    public static void ReserveIslands(World world, int count) => ReserveList(world, "islandRanges", count);

    /// <summary>The broad phase's own sweep of pairs whose boxes have parted, or null.</summary>
    public static Action? PairPruner(DynamicTree tree)
    {
        try
        {
            var prune = typeof(DynamicTree).GetMethod("PruneInvalidPairs", Private, Type.EmptyTypes);
            return prune != null && prune.ReturnType == typeof(void) ? prune.CreateDelegate<Action>(tree) : null;
        }
        catch (Exception e) when (e is MemberAccessException or ArgumentException or InvalidOperationException) { return null; }
    }

    private static object? Field(object owner, string name)
    {
        try { return owner.GetType().GetField(name, Private)?.GetValue(owner); }
        catch (Exception e) when (e is MemberAccessException or InvalidOperationException) { return null; }
    }

    // Jitter's own bag keeps its items in one array that doubles when full: start it at the size wanted.
    private static void ReserveBag(World world, string name, int count)
    {
        if (Field(world, name) is not { } bag || Field(bag, "array") is not Array items || items.Length >= count) return;
        var bigger = Array.CreateInstance(items.GetType().GetElementType()!, count);
        Array.Copy(items, bigger, items.Length);
        try { bag.GetType().GetField("array", Private)!.SetValue(bag, bigger); }
        catch (Exception e) when (e is MemberAccessException or InvalidOperationException or ArgumentException) { }
    }

    private static void ReserveList(World world, string name, int count)
    {
        if (Field(world, name) is System.Collections.IList list && list.GetType().GetProperty("Capacity") is { } capacity
            && (int)capacity.GetValue(list)! < count)
            capacity.SetValue(list, count);
    }
}
