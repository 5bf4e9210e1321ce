using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Holds the razor's path follower at speed 0 until the level starts, then lets it ride at its authored speed.</summary>
public class FollowOnStart : Component
{
    private SplineFollower? follower;
    private float followSpeed;
    private bool used;

    protected override void Awake()
    {
        GameManager.OnStart += OnStart;
        follower = GetComponent<SplineFollower>();
        if (follower == null)
        {
            Destroy(this);
            return;
        }
        followSpeed = follower.followSpeed;
        follower.followSpeed = 0f;
    }

    private void OnStart()
    {
        if (used) return;
        follower!.followSpeed = followSpeed;
        used = true;
        Destroy(this);
    }

    protected override void OnDestroy() => GameManager.OnStart -= OnStart;
}
