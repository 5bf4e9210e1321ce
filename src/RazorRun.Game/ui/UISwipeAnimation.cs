using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Swings a swipe hint to the right and back for ever.</summary>
public sealed class UISwipeAnimation : Component
{
    public float xAmount;
    public float time;

    protected override void Start()
    {
        float x0 = Transform.LocalPosition.X;
        Transform.DoLocalMoveX(x0 + xAmount, time).SetLoops(-1, LoopType.Yoyo);
    }
}
