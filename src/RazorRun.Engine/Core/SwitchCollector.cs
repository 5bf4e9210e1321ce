using System.Runtime;

namespace RazorRun.Engine;

// Garbage collection around a staged switch. A level is built in one burst of allocations whose objects all live
// until the level is left; collected while it loads, they would be copied from generation to generation, each
// collection pausing the switch. Instead the old scene's garbage goes in one collection between the teardown and
// the new scene, and the new scene is built in a region the collector stays out of. Play allocates next to nothing
// per frame, so the region usually lasts until the next switch, when its objects are garbage too and cost that
// collection little; should play allocate the region's room, the runtime ends it and collects as usual.
internal static class SwitchCollector
{
    /// <summary>Room the collector is kept out of a new scene's build for: more than a level's load allocates.</summary>
    internal const long Room = 192L * 1024 * 1024;

    public static void Collect()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            try { GC.EndNoGCRegion(); }
            catch (InvalidOperationException) { } // the runtime ended it already (a collection asked for, or the room used up)
        }
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        try { GC.TryStartNoGCRegion(Room, disallowFullBlockingGC: true); }
        catch (ArgumentOutOfRangeException) { } // more room than this runtime can hold: collect as usual
        catch (InvalidOperationException) { }   // already in one
    }
}
