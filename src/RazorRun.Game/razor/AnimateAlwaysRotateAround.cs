using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Circles its object about a world axis through another object, every frame.</summary>
public class AnimateAlwaysRotateAround : Component
{
    public Vector3 direction = Vector3.UnitY;
    public float rotateSpeed = 120f;
    public SceneObject? target;

    private bool moving;

    // A prop that turned from the load would stand at a different angle for every wait before the start tap.
    protected override void Start()
    {
        if (target == null)
        {
            Log.Error("[PROP] AnimateAlwaysRotateAround.target is not set; the prop stays still.");
            return;
        }
        if (LevelStart.IsPending) GameManager.OnStart += Begin;
        else moving = true;
    }

    private void Begin() => moving = true;

    protected override void OnDestroy() => GameManager.OnStart -= Begin;

    protected override void Update()
    {
        if (moving) Transform.RotateAround(target!.Transform.Position, direction, rotateSpeed * Time.DeltaTime);
    }
}
