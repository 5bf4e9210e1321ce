using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// The game's one source of finger input: every frame it publishes the first touch's motion times the
/// sensitivities, and the phase of the touch sequence, through static events.
/// </summary>
public sealed class InputHandler : Component
{
    // Below this squared length a movement counts as none (1e-5 squared in single precision).
    private const float ZeroMovementSquared = 9.9999994e-11f;

    public static InputHandler? instance;

    private int inputCounter;
    public float sensitivityHorizontal;
    public float sensitivityVertical;
    private Vector2 movement;
#pragma warning disable CS0414 // Reset with the touch state like the rest; no consumer reads it yet.
    private Vector2 lastMousePosition;
#pragma warning restore CS0414
    public Vector2 lastTouchPoint;

    public static event InputMovementHandler? OnMove;
    public static event InputStateHandler? OnIdle;
    public static event InputStateHandler? OnStart;
    public static event InputStateHandler? OnHold;
    public static event InputStateHandler? OnRelease;

    /// <summary>The phase reached in the latest frame.</summary>
    internal InputState State => (InputState)inputCounter;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        lastMousePosition = Vector2.Zero;
        inputCounter = (int)InputState.NULL;
        movement = Vector2.Zero;
    }

    protected override void Update() => InputHandling();

    private void InputHandling()
    {
        movement = Vector2.Zero;
        var input = Input;
        if (input.TouchCount <= 0)
        {
            lastMousePosition = Vector2.Zero;
            if (inputCounter == (int)InputState.HOLD || inputCounter == (int)InputState.RELEASE) inputCounter++;
        }
        else
        {
            if (inputCounter == (int)InputState.NULL || inputCounter == (int)InputState.IDLE) inputCounter = (int)InputState.STARTED;
            else if (inputCounter == (int)InputState.STARTED) inputCounter = (int)InputState.HOLD;

            var touch = input.GetTouch(0);
            lastTouchPoint = touch.Position;
            movement = new Vector2(touch.DeltaPosition.X * sensitivityHorizontal, touch.DeltaPosition.Y * sensitivityVertical);
        }

        var onMove = OnMove;
        if (onMove != null && movement.LengthSquared() >= ZeroMovementSquared) onMove(movement);

        switch ((InputState)inputCounter)
        {
            case InputState.STARTED: OnStart?.Invoke(); break;
            case InputState.HOLD: OnHold?.Invoke(); break;
            case InputState.RELEASE: OnRelease?.Invoke(); break;
            case InputState.IDLE: OnIdle?.Invoke(); break;
        }
    }
}
