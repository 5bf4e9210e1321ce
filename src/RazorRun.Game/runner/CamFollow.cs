namespace RazorRun.Game;

/// <summary>The chase camera that follows in the frame hook, with the frame's time step.</summary>
public sealed class CamFollow : CamFollowBase
{
    public static CamFollow? Instance;

    protected override void Awake() => Instance = this;

    protected override void Update() => FollowStep(Time.DeltaTime);
}
