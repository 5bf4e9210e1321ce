namespace RazorRun.Game;

/// <summary>The lateral runner that moves in the physics step; the frame hook only turns the drag into the target.</summary>
public sealed class CharacterMovementAcceleratedFixed : LateralRunnerBase
{
    public static CharacterMovementAcceleratedFixed? instance;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        // While inactive the drag keeps gathering and moves the target at once on activation.
        if (isActive) DefineTargetX();
    }

    protected override void FixedUpdate()
    {
        ProbeWalls();
        if (isActive) MoveToTarget();
        if (isGravityEnabled) GravityMovent();
    }

    /// <summary>Moves the lateral target by the gathered drag, within the bounds of the latest physics step.</summary>
    public void DefineTargetX()
    {
        ClampTarget();
        xDragAmount = 0f;
    }

    /// <summary>One glide, turn and forward step over the current step time.</summary>
    public void MoveToTarget() => StepTowardsTarget(Time.DeltaTime);

    /// <summary>One height-keeping or falling step over the current step time.</summary>
    public void GravityMovent()
    {
        if (!isGravityEnabled) return;
        KeepHeight(Time.DeltaTime);
    }
}
