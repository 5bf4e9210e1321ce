using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Skeleton of a drag-driven control: gathers the horizontal drag per frame as the runners do. With
/// <see cref="controlled"/> set, the value is that object's local x, so the control can be seen moving something.
/// </summary>
public sealed class ControlHandlingExample : Component
{
    // Reference width that turns device pixels into the pixels the sensitivity was tuned for.
    private const float ReferenceWidth = 1080f;

    public bool isActive;
    private float xDragAmount;
    public float sensitivity = 0.02f;
    public float sceenCoef = 1f;
    private float xAmount;
    public Transform? controlled;

    /// <summary>The control value, where a real control would start.</summary>
    internal float XAmount => xAmount;

    protected override void Start()
    {
        sceenCoef = ReferenceWidth / Runtime.Screen.Width;
        InputHandler.OnMove += Drag;
    }

    protected override void OnDestroy() => InputHandler.OnMove -= Drag;

    private void Drag(Vector2 movement) => xDragAmount += movement.X;

    protected override void Update()
    {
        // Against the drag, so a drag to the right lowers the value (the runners add the same product).
        if (isActive) xAmount -= xDragAmount * sensitivity * sceenCoef;
        xDragAmount = 0f;
        if (controlled != null)
        {
            var p = controlled.LocalPosition;
            controlled.LocalPosition = new Vector3(xAmount, p.Y, p.Z);
        }
    }
}
