/*
 * Clones a label prefab at a marker's position for each requested text, then leaves the clone to
 * MessageLife, which animates and destroys it.
 */
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Praise words that pop up at a fixed point of the screen; the Z key shows one during development.</summary>
public sealed class CanvasMessageText : Component
{
    private static readonly string[] PraiseWords = ["Great!", "Perfect!", "Nice!"];

    /// <summary>
    /// The latest to awake takes over; it stays set after destruction, so check IsDestroyed before
    /// use.
    /// </summary>
    public static CanvasMessageText? instance;

    public Label? textPrefab;
    public Transform? messagePoint;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Z) && DevelopmentTools.On(Runtime)) CreateText(MiscUtil.ChooseRandomly(PraiseWords));
    }

    public void CreateText(string text)
    {
        if (textPrefab == null || messagePoint == null)
        {
            Log.Error("[CANVAS MESSAGE TEXT] needs textPrefab and messagePoint to show \"" + text + "\".");
            return;
        }
        var copy = Instantiate(textPrefab.Object, messagePoint.Position, System.Numerics.Quaternion.Identity, Transform);
        var label = copy.GetComponent<Label>();
        if (label != null) label.Text = text;
        // Grows for 0.3 s, holds until 0.5 s, then shrinks for 0.2 s: gone after about 0.7 s.
        MessageLife.Pop(copy.Transform, 0.2f, 0.5f);
    }
}
