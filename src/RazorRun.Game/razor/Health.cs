using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// The razor's life: death on a pimple (thrown off the path, the level fails half a second later) and the stop at the
/// finish. Reports where the ride ended: on a death the path fraction, the sideways offset, the time and the killer,
/// otherwise the fraction reached, so a scripted run can tell what to steer round.
/// </summary>
public class Health : Component, IRunReport
{
    private static readonly Vector3 DeathVelocity = new(-0.3f, 0.5f, 0.1f);
    private static readonly Vector3 DeathSpin = new(-70f, 30f, 30f);
    private const float FailDelay = 0.5f;

    public bool alive = true;
    private SplineFollower? splineFollow;
    private ShaverBehaviour? shaverBehaviour;
    private ShaverRelativePositioner? shaverRelativePositioner;
    private SocketFollowCamera? socketFollow;
    private float deathFraction, deathLateral, deathTime;
    private string? killedBy;

    protected override void Start()
    {
        splineFollow = GetComponentInParent<SplineFollower>();
        shaverBehaviour = GetComponent<ShaverBehaviour>();
        shaverRelativePositioner = GetComponent<ShaverRelativePositioner>();
        socketFollow = Scene.FindObjectOfType<SocketFollowCamera>();
    }

    /// <param name="killer">The pimple or hazard that killed the razor, for the run report.</param>
    public void Die(SceneObject? killer = null)
    {
        if (!alive) return;
        alive = false;
        // Read before the razor leaves its rider: afterwards its place says nothing about the ride.
        deathFraction = Fraction();
        deathLateral = Lateral();
        deathTime = Time.UnpausedTime;
        killedBy = killer?.Path;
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

    private float Fraction()
    {
        var path = splineFollow?.path;
        if (path == null || path.Length <= 0f) return 0f;
        return Math.Clamp(splineFollow!.distance / path.Length, 0f, 1f);
    }

    // Measured as a placement's lateral is (right of the direction of travel), so it compares with authored spots.
    private float Lateral()
    {
        var path = splineFollow?.path;
        if (path == null) return 0f;
        path.Evaluate(splineFollow!.distance, out var p, out var tangent, out var up);
        var right = Vector3.Cross(up, tangent);
        float length = right.Length();
        return length > 1e-6f ? Vector3.Dot(Transform.Position - p, right / length) : 0f;
    }

    public void Fill(IDictionary<string, object> outcome)
    {
        var end = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        if (alive) end["fraction"] = Round(Fraction());
        else
        {
            end["fraction"] = Round(deathFraction);
            end["lateral"] = Round(deathLateral);
            end["seconds"] = Math.Round((double)deathTime, 6);
            end["cause"] = killedBy;
        }
        outcome["end"] = end;
    }

    private static double Round(float v) => Math.Round((double)v, 4);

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
