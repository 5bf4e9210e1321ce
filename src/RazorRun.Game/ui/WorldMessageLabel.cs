using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Shows the label of a world message on the screen canvas, over the point where the message is in the 3D view:
/// text is drawn by canvases only. The label takes the message's scale (its grow and shrink), a little larger when
/// near the camera and smaller when far, and goes with the message.
/// </summary>
public sealed class WorldMessageLabel : Component
{
    private const float MinDistanceScale = 0.6f;
    private const float MaxDistanceScale = 1.4f;

    public RectTransform? element;
    /// <summary>Distance from the camera at which the label shows at the message's own scale.</summary>
    public float referenceDistance = 2.5f;

    protected override void Awake()
    {
        if (element == null)
        {
            Log.Error("[WORLD MESSAGE] WorldMessageLabel.element: not set; the message shows nothing.");
            return;
        }
        var canvas = CanvasHandler.instance?.GetComponent<Canvas>() ?? Scene.FindObjectOfType<Canvas>();
        if (canvas == null)
        {
            Log.Warning("[WORLD MESSAGE] no canvas in the scene; the message shows nothing.");
            element = null;
            return;
        }
        element.Transform.SetParent(canvas.Transform, false);
        element.Transform.LocalScale = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        if (element == null) return;
        var t = element.Transform;
        // A word still on screen when the level ends would sit on the end panel: the label lies over every panel.
        var game = GameManager.instance;
        if (game != null && !game.IsDestroyed && game.gameState is GameState.WIN or GameState.FAIL)
        {
            t.LocalScale = Vector3.Zero;
            return;
        }
        var cam = Camera.Main(Runtime);
        var screen = cam == null ? default : cam.WorldToScreenPoint(Transform.Position);
        if (cam == null || screen.Z <= cam.nearClipPlane)
        {
            t.LocalScale = Vector3.Zero;
            return;
        }
        WorldToCanvas.PlaceAtScreenPoint(element, new Vector2(screen.X, screen.Y));
        float near = Math.Clamp(referenceDistance / screen.Z, MinDistanceScale, MaxDistanceScale);
        t.LocalScale = new Vector3(Transform.LocalScale.X * near);
    }

    protected override void OnDestroy()
    {
        if (element != null && !element.Object.IsDestroyed) Destroy(element.Object);
    }
}
