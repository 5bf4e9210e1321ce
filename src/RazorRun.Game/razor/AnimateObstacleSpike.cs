using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>A spike that thrusts up and down for ever between a start point and its authored place.</summary>
public class AnimateObstacleSpike : Component
{
    public Vector3 startPoint;
    private Vector3 endPoint;
    public float animationTime;
    public int tweenType;
    public SceneObject? spike;
    private bool thrusting;

    protected override void Start()
    {
        if (spike == null)
        {
            Log.Error("[HAZARD] AnimateObstacleSpike.spike is not set; nothing thrusts.");
            return;
        }
        endPoint = spike.Transform.LocalPosition;
        spike.Transform.LocalPosition = startPoint;
        // Timed from the start tap, as the hammer is.
        if (LevelStart.IsPending) GameManager.OnStart += Thrust;
        else Thrust();
    }

    private void Thrust()
    {
        GameManager.OnStart -= Thrust;
        if (thrusting || spike == null || spike.IsDestroyed) return;
        thrusting = true;
        spike.Transform.DoLocalMoveY(endPoint.Y, animationTime).SetEase(tweenType).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy() => GameManager.OnStart -= Thrust;
}
