using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Eases the camera's world position and rotation after a socket that rides with the razor.</summary>
public class SocketFollowCamera : Component
{
    public Transform? socket;
    public bool followPosition;
    public bool followRotation;
    public float positionPeriod = 0.9f;
    public float rotationPeriod = 0.9f;

    private Vector3 dampVec;
    private Vector4 dampQuat;

    protected override void Start()
    {
        if (socket == null && (followPosition || followRotation))
            Log.Error("[CAMERA] SocketFollowCamera.socket is not set; the camera stays where it is.");
    }

    protected override void Update()
    {
        if (socket == null) return;
        float dt = Time.DeltaTime;
        if (followPosition)
            Transform.Position = MathEx.SmoothDamp(Transform.Position, socket.Position, ref dampVec, positionPeriod, dt);
        if (followRotation)
        {
            var q = QuaternionSmoothDamp(Transform.Rotation, socket.Rotation, ref dampQuat, rotationPeriod, dt);
            // Damping towards the same orientation of opposite sign passes through (0, 0, 0, 0), which no normalising can
            // turn into a rotation: hold the current one for that frame instead of writing NaNs.
            if (q.LengthSquared() > 1e-12f) Transform.Rotation = q;
        }
    }

    // Component by component, with no hemisphere check: a target of the opposite sign makes the camera swing the long way.
    private static Quaternion QuaternionSmoothDamp(Quaternion current, Quaternion target, ref Vector4 velocity, float period, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z, vw = velocity.W;
        var result = new Quaternion(
            MathEx.SmoothDamp(current.X, target.X, ref vx, period, dt),
            MathEx.SmoothDamp(current.Y, target.Y, ref vy, period, dt),
            MathEx.SmoothDamp(current.Z, target.Z, ref vz, period, dt),
            MathEx.SmoothDamp(current.W, target.W, ref vw, period, dt));
        velocity = new Vector4(vx, vy, vz, vw);
        return result;
    }
}
