using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// The scale part of a floating message's life: grows from nothing to <c>size</c> in <c>scaleInTime</c>, starts
/// shrinking <c>life − scaleInTime</c> after the call and is gone <c>scaleOutTime</c> later.
/// </summary>
internal static class MessageLife
{
    public static void Run(Transform transform, float size, float life, float scaleInTime, float scaleOutTime, Action die)
    {
        transform.LocalScale = Vector3.Zero;
        transform.DoScale(new Vector3(size), scaleInTime);
        // A life shorter than the grow gives a negative delay: the shrink then starts at once and, started later, wins.
        transform.DoScale(Vector3.Zero, scaleOutTime).SetEase(Ease.InQuad).SetDelay(life - scaleInTime).OnComplete(die);
    }

    /// <summary>The praise and "+1" pop: from a tenth of the spawned scale back to it, then down to nothing and gone.</summary>
    public static void Pop(Transform transform, float shrinkTime, float shrinkDelay)
    {
        var s = transform.LocalScale;
        transform.LocalScale = s * 0.1f;
        transform.DoScale(s, 0.3f);
        var obj = transform.Object;
        transform.DoScale(Vector3.Zero, shrinkTime).SetEase(Ease.InQuad).SetDelay(shrinkDelay).OnComplete(() => obj.Scene?.Destroy(obj));
    }
}
