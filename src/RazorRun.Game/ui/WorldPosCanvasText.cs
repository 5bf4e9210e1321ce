using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Reward popups ("+1") placed on the screen where a world position appears.</summary>
public sealed class WorldPosCanvasText : Component
{
    public const string DefaultText = "+1";

    public static WorldPosCanvasText? instance;

    public Label? textPrefab;

    protected override void Awake() => instance = this;

    /// <summary>Pops <paramref name="text"/> (or "+1" when it is empty) 50 pixels right of where <paramref name="worldPos"/> is on screen.</summary>
    public void CreateText(Vector3 worldPos, string text)
    {
        var cam = Camera.Main(Runtime);
        if (textPrefab == null || cam == null)
        {
            Log.Error(textPrefab == null
                ? "[WORLD POS CANVAS TEXT] WorldPosCanvasText.textPrefab: not set; reward popups are not shown."
                : "[WORLD POS CANVAS TEXT] WorldPosCanvasText: no main camera in the scene; reward popups are not shown.");
            return;
        }
        var point = cam.WorldToScreenPoint(worldPos);
        point.X += 50f;
        var copy = Instantiate(textPrefab.Object, point, Quaternion.Identity, Transform);
        var label = copy.GetComponent<Label>();
        if (label != null) label.Text = string.IsNullOrEmpty(text) ? DefaultText : text;
        // The shrink starts before the grow has ended and, started later, takes over the scale.
        MessageLife.Pop(copy.Transform, 0.19999999f, 0.2f);
    }
}
