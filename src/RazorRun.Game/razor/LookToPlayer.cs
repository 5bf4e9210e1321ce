using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Keeps its object turned towards the razor.</summary>
public class LookToPlayer : Component
{
    public Transform? shaver;

    protected override void Start()
    {
        // A prop inside a template cannot point at the razor outside it: it looks the razor up itself, once.
        if (shaver != null) return;
        shaver = Scene.FindWithTag("Player")?.Transform;
        if (shaver == null)
            Log.Warning("[LOOK TO PLAYER] shaver is not set and no object is tagged \"Player\"; the prop stays still.");
    }

    protected override void Update()
    {
        if (shaver == null) return;
        Transform.LookAt(shaver.Position, System.Numerics.Vector3.UnitY);
    }
}
