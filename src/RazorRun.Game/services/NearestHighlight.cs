using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Marks the member of a registry group nearest to its object, within a radius: the member grows and a marker object
/// sits on it. The search is periodic work, a few times a second, run on the scene's <see cref="PeriodicUtil"/>
/// host when there is one (on this component otherwise), in the template's period-and-counter pattern.
/// </summary>
public sealed class NearestHighlight : Component
{
    public Group group = Group.COLLECTIBLE;
    public float radius = 12f;
    public float period = 0.1f;
    public float highlightScale = 1.35f;
    /// <summary>Placed on the highlighted member and hidden while there is none.</summary>
    public Transform? marker;
    public Vector3 markerOffset;

    private readonly List<Component> found = new();
    private Component? current;
    private Vector3 currentScale;

    /// <summary>The member marked now, or null.</summary>
    public Component? Current => current;

    protected override void Start()
    {
        marker?.Object.SetActive(false);
        var host = PeriodicUtil.instance;
        if (host != null && !host.IsDestroyed && host.Object.Scene == Object.Scene) host.StartRoutine(Search());
        else StartRoutine(Search());
    }

    private IEnumerator<Wait> Search()
    {
        while (!IsDestroyed)
        {
            float counter = 0f;
            while (counter < period)
            {
                counter += Time.FrameDeltaTime;
                yield return Wait.NextFrame;
            }
            if (!IsDestroyed) Refresh();
        }
    }

    /// <summary>Looks for the nearest member now and moves the highlight to it.</summary>
    public void Refresh()
    {
        var registry = ReferenceList.instance;
        Component? nearest = null;
        if (registry != null && !registry.IsDestroyed && registry.GetListInSphere(group, Transform.Position, radius, found))
            nearest = MiscUtil.GetClosest(found, Transform.Position);
        if (nearest != current) Move(nearest);
        if (current != null && marker != null) marker.Position = current.Transform.Position + markerOffset;
    }

    private void Move(Component? next)
    {
        if (current != null && !current.IsDestroyed) current.Transform.LocalScale = currentScale;
        current = next;
        if (next != null)
        {
            currentScale = next.Transform.LocalScale;
            next.Transform.LocalScale = currentScale * highlightScale;
        }
        marker?.Object.SetActive(next != null);
    }
}
