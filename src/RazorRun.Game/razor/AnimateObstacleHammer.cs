using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>A hammer that swings to and fro for ever, from the left or the right.</summary>
public class AnimateObstacleHammer : Component
{
    private const float SwingDegrees = 115f;

    public ObstacleDirection obstacleDirection = ObstacleDirection.LEFT;
    public float time;
    public int type;
    public SceneObject? hammer;
    private Vector3 startRotation;
    private Vector3 swingAxis;
    private bool swinging;

    protected override void Start()
    {
        if (hammer == null)
        {
            Log.Error("[HAZARD] AnimateObstacleHammer.hammer is not set; nothing swings.");
            return;
        }
        Vector3 axis;
        switch (obstacleDirection)
        {
            case ObstacleDirection.LEFT:
                startRotation = new Vector3(65f, 180f, 90f);
                axis = new Vector3(0f, -1f, 0f);
                break;
            case ObstacleDirection.RIGHT:
                startRotation = new Vector3(115f, 180f, 90f);
                axis = new Vector3(0f, 1f, 0f);
                break;
            default:
                return;
        }
        swingAxis = axis;
        hammer.Transform.LocalRotation = MathEx.Euler(startRotation);
        // The swing is timed from the start tap, not from the load: the same ride meets the hammer at the same place.
        if (LevelStart.IsPending) GameManager.OnStart += Swing;
        else Swing();
    }

    private void Swing()
    {
        GameManager.OnStart -= Swing;
        if (swinging || hammer == null || hammer.IsDestroyed) return;
        swinging = true;
        hammer.Transform.DoRotateAround(swingAxis, SwingDegrees, time).SetEase(type).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy() => GameManager.OnStart -= Swing;
}
