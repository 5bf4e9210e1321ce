using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

// Floating messages: world messages in the 3D scene and screen messages on the canvas.
public sealed partial class CanvasHandler
{
    public SceneObject? messageWorld;
    public SceneObject? messageUI;
    public SceneObject? UIMessagePoint;

    public void DisplayWorldMessage(Vector3 position, string message, bool lookAtCamera, Vector3 moveTo, float size, float life, float moveTime, float scaleInTime, float scaleOutTime)
    {
        if (messageWorld == null) { Log.Error("[CANVAS HANDLER] CanvasHandler.messageWorld: not set; world messages are not shown."); return; }
        var copy = Scene.Instantiate(messageWorld, position, Quaternion.Identity);
        copy.GetComponent<MessageWorld>()?.SetMessage(message, moveTo, size, life, moveTime, scaleInTime, scaleOutTime, lookAtCamera);
    }

    /// <summary>A message inside the message area; x and y of <paramref name="position"/> and <paramref name="moveTo"/> are fractions of its width and height.</summary>
    public void DisplayUIMessage(Vector3 position, string message, Vector3 moveTo, float size, float life, float moveTime, float scaleInTime, float scaleOutTime)
    {
        if (!CanShowUIMessage()) return;
        var area = UIMessagePoint;
        var copy = Scene.Instantiate(messageUI, area.Transform, keepWorld: false);
        var rect = area.GetComponent<RectTransform>();
        float w = rect?.Width ?? 0f, h = rect?.Height ?? 0f;
        copy.GetComponent<MessageUI>()?.SetMessage(new Vector3(w * position.X, h * position.Y, 0f), message,
            new Vector3(w * moveTo.X, h * moveTo.Y, 0f), size, life, moveTime, scaleInTime, scaleOutTime);
    }

    /// <summary>A message at the message point that does not drift; it is not a child of the message area, so <see cref="ClearUIMessages"/> leaves it.</summary>
    public void DisplayUIMessage(string message, float size, float life, float moveTime, float scaleInTime, float scaleOutTime)
    {
        if (!CanShowUIMessage()) return;
        var area = UIMessagePoint;
        var copy = Scene.Instantiate(messageUI, Transform, keepWorld: false);
        var anchored = area.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
        var at = new Vector3(anchored.X, anchored.Y, 0f);
        copy.GetComponent<MessageUI>()?.SetMessage(at, message, at, size, life, moveTime, scaleInTime, scaleOutTime);
    }

    /// <summary>Destroys everything inside the message area.</summary>
    public void ClearUIMessages()
    {
        if (UIMessagePoint == null) return;
        // Backwards: outside a frame a destroy takes effect at once and leaves the list.
        var children = UIMessagePoint.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) Scene.Destroy(children[i].Object);
    }

    // Constant lines: a missing field is said once, however many messages come after.
    [MemberNotNullWhen(true, nameof(messageUI), nameof(UIMessagePoint))]
    private bool CanShowUIMessage()
    {
        if (messageUI == null) Log.Error("[CANVAS HANDLER] CanvasHandler.messageUI: not set; screen messages are not shown.");
        else if (UIMessagePoint == null) Log.Error("[CANVAS HANDLER] CanvasHandler.UIMessagePoint: not set; screen messages are not shown.");
        else return true;
        return false;
    }
}
