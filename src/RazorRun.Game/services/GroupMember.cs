using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Puts its object in a group of the scene's reference registry while it lives (collectibles, enemies, targets).</summary>
public sealed class GroupMember : Component
{
    public Group group = Group.PLAYER;
    public string uniqueID = "";
    private ReferenceList? registry;

    protected override void Start()
    {
        var r = ReferenceList.instance;
        if (r == null || r.IsDestroyed || r.Object.Scene != Object.Scene)
        {
            Log.Error($"[GROUP MEMBER] '{Object.Path}': no ReferenceList in the scene to join {group}.");
            return;
        }
        registry = r;
        uniqueID = r.InitiateComponent();
        r.AddReference(group, uniqueID, this);
    }

    protected override void OnDestroy()
    {
        if (registry != null && !registry.IsDestroyed) registry.CleanUp(uniqueID, this);
    }
}
