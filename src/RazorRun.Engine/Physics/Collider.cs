namespace RazorRun.Engine;

/// <summary>Base of every collider shape. A trigger reports overlaps instead of colliding.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
