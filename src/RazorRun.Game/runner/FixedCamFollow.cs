namespace RazorRun.Game;

/// <summary>The chase camera that follows in the physics step, for followed objects that move in physics steps.</summary>
public sealed class FixedCamFollow : CamFollowBase
{
    public static FixedCamFollow? Instance;

    protected override void Awake() => Instance = this;

    protected override void FixedUpdate() => FollowStep(Time.DeltaTime);
}
