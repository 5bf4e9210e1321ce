namespace RazorRun.Game;

/// <summary>The lateral runner that moves in the frame hook; walls are probed in the physics step.</summary>
public sealed class CharacterMovementAccelerated : LateralRunnerBase
{
    public static CharacterMovementAccelerated? instance;

    protected override void Awake() => instance = this;

    protected override void FixedUpdate() => ProbeWalls();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (isActive)
        {
            ClampTarget();
            StepTowardsTarget(dt);
        }
        if (isGravityEnabled) KeepHeight(dt);
        // Drag that arrived while inactive is dropped here, not saved for later.
        xDragAmount = 0f;
    }
}
