using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Spins its object about its own axes every frame.</summary>
public class AnimateAlwaysRotate : Component
{
    public Vector3 direction = Vector3.UnitY;
    public float rotateSpeed = 120f;

    private bool moving;

    // A prop that turned from the load would stand at a different angle for every wait before the start tap.
    protected override void Start()
    {
        if (LevelStart.IsPending) GameManager.OnStart += Begin;
        else moving = true;
    }

    private void Begin() => moving = true;

    protected override void OnDestroy() => GameManager.OnStart -= Begin;

    protected override void Update()
    {
        if (moving) Transform.Rotate(direction * rotateSpeed * Time.DeltaTime);
    }
}
