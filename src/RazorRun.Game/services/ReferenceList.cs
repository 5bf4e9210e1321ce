using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Scene-wide registry of components by group, so code can list a group (or the part of it inside a sphere)
/// without searching the scene. Members draw an identifier first and register under it.
/// </summary>
public sealed class ReferenceList : Component
{
    public static ReferenceList? instance;

    // Shared by every registry and never reset, so identifiers stay unique across scene loads.
    private static int counter;

    private readonly Dictionary<string, List<Group>> memberships = new();
    private readonly Dictionary<Group, List<Component>> references = new();

    /// <summary>The last identifier number handed out; tests set it to check the formatting of later ones.</summary>
    internal static int Counter { get => counter; set => counter = value; }

    protected override void Awake()
    {
        // A registry left by another runtime (an earlier run in the same process) is not this game's.
        if (instance != null && !instance.IsDestroyed && instance.Runtime == Runtime)
        {
            Log.Error("[REFERENCE LIST] ReferenceList instance already exists");
            return;
        }
        instance = this;
        InitiateReferenceLists();
    }

    /// <summary>Draws a new identifier and registers it with no groups.</summary>
    public string InitiateComponent()
    {
        string id = GenerateUniqueID();
        memberships[id] = new List<Group>();
        return id;
    }

    public void AddReference(Group group, string uniqueID, Component component)
    {
        if (!references.TryGetValue(group, out var list))
        {
            Log.Error("[REFERENCE LIST] Could not add: Key with group " + group + " does not exist");
            return;
        }
        list.Add(component);
        AddMembership(uniqueID, group);
    }

    public void RemoveReference(Group group, string uniqueID, Component component)
    {
        if (!references.TryGetValue(group, out var list))
        {
            Log.Error("[REFERENCE LIST] Could not remove: Key with group " + group + " does not exist");
            return;
        }
        list.Remove(component);
        RemoveMembership(uniqueID, group);
    }

    /// <summary>Takes the component out of every group its identifier belongs to; the identifier stays known.</summary>
    public void CleanUp(string uniqueID, Component component)
    {
        var groups = GetMembershipList(uniqueID);
        if (groups == null) return;
        // RemoveReference shrinks this very list, so walk it from the end.
        for (int i = groups.Count - 1; i >= 0; i--) RemoveReference(groups[i], uniqueID, component);
    }

    /// <summary>A new list of the group's members in registration order, or null for a group without a list.</summary>
    public List<T>? GetList<T>(Group group) where T : class
    {
        if (!references.TryGetValue(group, out var list))
        {
            Log.Error("[REFERENCE LIST] Could not return list: Key with group " + group + " does not exist");
            return null;
        }
        var result = new List<T>(list.Count);
        // A member of another type is a caller error; leaving it out beats throwing in the caller's frame.
        foreach (var c in list) if (c is T t) result.Add(t);
        return result;
    }

    /// <summary>As <see cref="GetList{T}"/>, keeping the members whose object lies within the sphere (its surface included).</summary>
    public List<T>? GetListInSphere<T>(Group group, Vector3 center, float radius) where T : class
    {
        if (!references.TryGetValue(group, out var list))
        {
            Log.Error("[REFERENCE LIST] Could not return list: Key with group " + group + " does not exist");
            return null;
        }
        var result = new List<T>();
        float r2 = radius * radius;
        foreach (var c in list)
            if (c is T t && Vector3.DistanceSquared(c.Transform.Position, center) <= r2) result.Add(t);
        return result;
    }

    /// <summary>
    /// As <see cref="GetListInSphere{T}(Group, Vector3, float)"/>, into <paramref name="results"/> (cleared first) rather
    /// than a new list, for callers that look again and again; false for a group without a list.
    /// </summary>
    public bool GetListInSphere<T>(Group group, Vector3 center, float radius, List<T> results) where T : class
    {
        results.Clear();
        if (!references.TryGetValue(group, out var list))
        {
            Log.Error("[REFERENCE LIST] Could not return list: Key with group " + group + " does not exist");
            return false;
        }
        float r2 = radius * radius;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is T t && Vector3.DistanceSquared(c.Transform.Position, center) <= r2) results.Add(t);
        }
        return true;
    }

    /// <summary>The identifier's own group list (live, not a copy), or null for an unknown identifier.</summary>
    public List<Group>? GetMembershipList(string uniqueID)
    {
        if (memberships.TryGetValue(uniqueID, out var groups)) return groups;
        Log.Error("[REFERENCE LIST] Could not return list: Key with uniqueID " + uniqueID + " does not exist");
        return null;
    }

    /// <summary>The group added last under the identifier; <see cref="Group.NULL"/> when unknown.</summary>
    public Group GetMembership(string uniqueID)
    {
        if (!memberships.TryGetValue(uniqueID, out var groups))
        {
            Log.Error("[REFERENCE LIST] Could not return membership: Key with uniqueID " + uniqueID + " does not exist");
            return Group.NULL;
        }
        return groups.Count > 0 ? groups[^1] : Group.NULL;
    }

    private static string GenerateUniqueID()
    {
        counter++;
        return counter.ToString("D6");
    }

    private void AddMembership(string uniqueID, Group group)
    {
        if (!memberships.TryGetValue(uniqueID, out var groups))
        {
            Log.Error("[REFERENCE LIST] Could not add membership: Key with uniqueID " + uniqueID + " does not exist");
            return;
        }
        if (!groups.Contains(group)) groups.Add(group);
    }

    private void RemoveMembership(string uniqueID, Group group)
    {
        if (!memberships.TryGetValue(uniqueID, out var groups))
        {
            Log.Error("[REFERENCE LIST] Could not remove membership: Key with uniqueID " + uniqueID + " does not exist");
            return;
        }
        groups.Remove(group);
    }

    private void InitiateReferenceLists()
    {
        foreach (var g in Enum.GetValues<Group>())
            if (g != Group.NULL) references[g] = new List<Component>();
    }
}
