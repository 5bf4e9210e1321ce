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

    protected override void Start()
    {
        endPoint = spike!.Transform.LocalPosition;
        spike.Transform.LocalPosition = startPoint;
        spike.Transform.DoLocalMoveY(endPoint.Y, animationTime).SetEase(tweenType).SetLoops(-1, LoopType.Yoyo);
    }
}
