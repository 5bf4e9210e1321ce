using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// What the two lateral runners share: a drag-driven lateral target on world x that the character glides to,
/// walls on "Block" probed on both sides that narrow the range, forward motion along world +z, and a downward
/// probe on "Ground" and "Water" that keeps a rest height or lets the character fall. The runners differ in which
/// hook moves the character.
/// </summary>
public abstract class LateralRunnerBase : Component
{
    // Reference width that turns device pixels into the pixels the sensitivity was tuned for.
    private const float ReferenceWidth = 1080f;
    private const float LateralSmoothTime = 0.05f;
    private const float TurnFraction = 0.05f;
    private const float WallProbeLength = 5f;
    private const float SnapDistance = 0.1f;
    private const float HeightGain = 10f;

    public bool isActive;
    private protected float xDragAmount;
    public float sensitivity = 0.02f;
    public float sceenCoef = 1f;
    public float minXPosition;
    public float maxXPosition;
    private protected float xAmount;
    private protected Vector3 dampVelocity;
    public float speed;
    public bool isGravityEnabled;
    public float gravity;
    public Vector3 rayOffset;
    public float heightOffset;
    public float rayLength;
    private protected int layerMask;
    public float slowDown = 1f;
    public float lateralWallDistance = 0.02f;
    private protected bool rightBlocked;
    private protected bool leftBlocked;
    private protected int blockMask;
    private protected float currentMinX;
    private protected float currentMaxX;
    public bool lookAtTarget = true;
    private protected float ySpeed;

    internal float XAmount => xAmount;
    internal float XDragAmount => xDragAmount;
    internal float CurrentMinX => currentMinX;
    internal float CurrentMaxX => currentMaxX;
    internal bool RightBlocked => rightBlocked;
    internal bool LeftBlocked => leftBlocked;
    internal float YSpeed => ySpeed;

    protected override void Start()
    {
        sceenCoef = ReferenceWidth / Runtime.Screen.Width;
        InputHandler.OnMove += Drag;
        layerMask = Layers.Mask("Ground", "Water");
        blockMask = Layers.Mask("Block");
        currentMinX = minXPosition;
        currentMaxX = maxXPosition;
    }

    // The event list is static and outlives the scene.
    protected override void OnDestroy() => InputHandler.OnMove -= Drag;

    /// <summary>Gathers the horizontal part of the drag until the next target update.</summary>
    public void Drag(Vector2 movement) => xDragAmount += movement.X;

    private protected void ProbeWalls()
    {
        var t = Transform;
        var origin = t.Position + Vector3.UnitY;
        var right = t.Right;
        var physics = Runtime.Physics;
        // A seen wall replaces the configured bound rather than narrowing it, so a far wall widens the range.
        if (physics.Raycast(origin, right, WallProbeLength, blockMask, out var hit))
        {
            rightBlocked = true;
            currentMaxX = hit.point.X - lateralWallDistance;
        }
        else
        {
            rightBlocked = false;
            currentMaxX = maxXPosition;
        }
        if (physics.Raycast(origin, -right, WallProbeLength, blockMask, out hit))
        {
            leftBlocked = true;
            currentMinX = hit.point.X + lateralWallDistance;
        }
        else
        {
            leftBlocked = false;
            currentMinX = minXPosition;
        }
    }

    private protected void ClampTarget()
    {
        float x = xAmount + xDragAmount * sensitivity * sceenCoef;
        // Walls can cross the bounds (min above max); the lower bound is tested first so that never throws.
        xAmount = x < currentMinX ? currentMinX : x > currentMaxX ? currentMaxX : x;
    }

    private protected void StepTowardsTarget(float dt)
    {
        var t = Transform;
        var p0 = t.Position;
        var p = MathEx.SmoothDamp(p0, new Vector3(xAmount, p0.Y, p0.Z), ref dampVelocity, LateralSmoothTime, dt);
        if (lookAtTarget)
        {
            // Towards the point one unit ahead of the old position, at the lateral target.
            var look = new Vector3(xAmount - p.X, p0.Y - p.Y, p0.Z + 1f - p.Z);
            t.Rotation = Quaternion.Slerp(t.Rotation, MathEx.LookRotation(look, Vector3.UnitY), TurnFraction);
        }
        p.Z += speed * slowDown * dt;
        t.Position = p;
    }

    private protected void KeepHeight(float dt)
    {
        var t = Transform;
        var p = t.Position;
        if (Runtime.Physics.Raycast(p + rayOffset, -Vector3.UnitY, rayLength, layerMask, out var hit))
        {
            float g = hit.point.Y - (p.Y + heightOffset + rayOffset.Y - rayLength);
            p.Y += MathF.Abs(g) < SnapDistance ? g : MathF.Max(g, -gravity) * dt * HeightGain;
            ySpeed = 0f;
        }
        else
        {
            ySpeed -= gravity * dt;
            p.Y += ySpeed * dt;
        }
        t.Position = p;
    }
}
