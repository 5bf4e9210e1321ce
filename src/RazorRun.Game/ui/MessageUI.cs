using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>A screen message: placed at an anchored position, it grows, drifts to its target, shrinks and removes itself.</summary>
public sealed class MessageUI : Component
{
    public Label? messageText;

    public void SetMessage(Vector3 position, string message, Vector3 moveTo, float size, float life, float moveTime, float scaleInTime, float scaleOutTime)
    {
        var rect = GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(position.X, position.Y);
        if (messageText != null) messageText.Text = message;
        MessageLife.Run(Transform, size, life, scaleInTime, scaleOutTime, Die);
        rect.DoAnchorPos(new Vector2(moveTo.X, moveTo.Y), moveTime).SetEase(Ease.InSine);
    }

    private void Die() => Destroy(Object);
}
