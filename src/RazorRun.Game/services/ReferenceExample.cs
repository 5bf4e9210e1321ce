/*
 * Runs one pass through the registry at start: the identifier drawn first keys the join, leave and
 * rejoin, with the member count logged before and after leaving.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Shows the registry's calling sequence: draw an identifier, join a group, list the group, leave and rejoin.</summary>
public sealed class ReferenceExample : Component
{
    public string uniqueID = "";

    protected override void Start()
    {
        var registry = ReferenceList.instance;
        if (registry == null || registry.IsDestroyed)
        {
            Log.Error("[REFERENCE EXAMPLE] no ReferenceList in the scene.");
            return;
        }

        uniqueID = registry.InitiateComponent();
        registry.AddReference(Group.PLAYER, uniqueID, this);

        var groups = registry.GetMembershipList(uniqueID);
        // This is the registry's live list, so joining or leaving a group inside the loop would
        // break the enumeration.
        if (groups != null)
            foreach (var g in groups) Log.Info("The component with ID: " + uniqueID + " is a member of: " + g);

        LogMemberCount(registry);
        registry.RemoveReference(Group.PLAYER, uniqueID, this);
        LogMemberCount(registry);
        // Rejoining needs no new identifier: removal took the group off its list but left the
        // identifier known.
        registry.AddReference(Group.PLAYER, uniqueID, this);

        var all = registry.GetList<ReferenceExample>(Group.PLAYER);
        if (all != null) foreach (var e in all) e.DoSomething();
        var near = registry.GetListInSphere<ReferenceExample>(Group.PLAYER, Vector3.Zero, 3f);
        if (near != null) foreach (var e in near) e.DoSomething();
    }

    public void DoSomething() => Log.Info("I can do that");

    private void LogMemberCount(ReferenceList registry)
    {
        // Counts only members of this type, so a GroupMember in the same group is left out; a null
        // list counts as 0.
        int n = registry.GetList<ReferenceExample>(Group.PLAYER)?.Count ?? 0;
        Log.Info(Group.PLAYER + " has " + n + " members");
    }
}
