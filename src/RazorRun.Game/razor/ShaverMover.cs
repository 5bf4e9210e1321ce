using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Turns the horizontal drag into the razor's sideways offset on its path, like a slider between −1 and +1,
/// with an optional dip and roll. Releasing the finger leaves the razor where it is.
/// </summary>
public class ShaverMover : Component
{
    // Fixed fraction of the gap closed per call and per frame (deliberately not scaled by the frame time).
    private const float FollowFactor = 0.3f;

    public Transform? shaver;
    public float sensitivity;
    public float maxMovementAmount = 0.035f;
    private float movementAmount;
    private Quaternion beginRotation;
    public float rotationCo = 5f;
    public float verticalMaxMovement = -0.005f;
    public bool controlHeight;
    public bool controlAngle;

    /// <summary>The current deflection, −1 … +1.</summary>
    internal float MovementAmount => movementAmount;

    protected override void Awake()
    {
        InputHandler.OnMove += OnMove;
        beginRotation = shaver!.LocalRotation;
        OnMove(Vector2.Zero);
    }

    private void OnMove(Vector2 vector)
    {
        movementAmount = Math.Clamp(movementAmount + sensitivity * vector.X, -1f, 1f);
        var p = shaver!.LocalPosition;
        var t = new Vector3(
            movementAmount * maxMovementAmount,
            controlHeight ? MathF.Abs(movementAmount) * verticalMaxMovement : p.Y,
            p.Z);
        shaver.LocalPosition = p + (t - p) * FollowFactor;
        if (controlAngle)
            shaver.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, movementAmount * rotationCo * MathEx.Deg2Rad) * beginRotation;
    }

    protected override void Update()
    {
        var p = shaver!.LocalPosition;
        shaver.LocalPosition = new Vector3(p.X + (movementAmount * maxMovementAmount - p.X) * FollowFactor, p.Y, p.Z);
    }

    protected override void OnDestroy() => InputHandler.OnMove -= OnMove;
}
