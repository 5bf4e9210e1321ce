using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>The razor's life: death on a pimple (thrown off the path, the level fails half a second later) and the stop at the finish.</summary>
public class Health : Component
{
    private static readonly Vector3 DeathVelocity = new(-0.3f, 0.5f, 0.1f);
    private static readonly Vector3 DeathSpin = new(-70f, 30f, 30f);
    private const float FailDelay = 0.5f;

    public bool alive = true;
    private SplineFollower? splineFollow;
    private ShaverBehaviour? shaverBehaviour;
    private ShaverRelativePositioner? shaverRelativePositioner;
    private SocketFollowCamera? socketFollow;

    protected override void Start()
    {
        splineFollow = GetComponentInParent<SplineFollower>();
        shaverBehaviour = GetComponent<ShaverBehaviour>();
        shaverRelativePositioner = GetComponent<ShaverRelativePositioner>();
        socketFollow = Scene.FindObjectOfType<SocketFollowCamera>();
    }

    public void Die()
    {
        if (!alive) return;
        alive = false;
        shaverBehaviour!.Enabled = false;
        splineFollow!.followSpeed = 0f;
        Destroy(shaverRelativePositioner);
        Transform.SetParent(null, true);
        SinkThroughTheBody();

        // A razor authored with a kinematic body of its own gets that body freed; a second body on one object
        // would fight the first.
        var body = GetComponent<Rigidbody>();
        if (body == null) body = Object.AddComponent<Rigidbody>();
        else
        {
            body.isKinematic = false;
            body.useGravity = true;
        }
        body.velocity = DeathVelocity;
        body.angularVelocity = DeathSpin;

        if (socketFollow != null)
        {
            socketFollow.followPosition = false;
            socketFollow.followRotation = false;
        }
        Essentials.Vibrate(HapticTypes.Failure);
        Invoke(nameof(Fail), FailDelay);
    }

    // A dead razor tumbling on the skin behind the fail panel looks like a ride that went on; as a trigger it
    // falls through the body and still meets trigger volumes (water) below it.
    private void SinkThroughTheBody()
    {
        var colliders = new List<Collider>();
        Object.GetComponentsInChildren(colliders, includeInactive: true);
        for (int i = 0; i < colliders.Count; i++) colliders[i].isTrigger = true;
    }

    private void Fail() => GameManager.instance?.Fail();

    public void StopFollow()
    {
        if (socketFollow != null)
        {
            socketFollow.followPosition = false;
            socketFollow.followRotation = false;
        }
        shaverBehaviour!.Enabled = false;
        splineFollow!.followSpeed = 0f;
    }
}
