using System.Globalization;
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>The level's currency display: the in-game counter, the win panel's earnings and the icons that fly to the counter.</summary>
public sealed class UICollectiblesHandler : Component
{
    public static UICollectiblesHandler? instance;

    public Label? currencyText;
    public Label? currencyFinalText;
    public SceneObject? UICollectibleContainer;
    public SceneObject? UICollectible;
    public SceneObject? collectibleDestinationPoint;

    protected override void Awake() => instance = this;

    /// <summary>Spawns an icon that flies from a screen point (pixels; z is carried along) to the counter.</summary>
    public void CreateUICollectible(Vector3 startPoint)
    {
        if (UICollectible == null || collectibleDestinationPoint == null)
        {
            Log.Error(UICollectible == null
                ? "[UI COLLECTIBLES] UICollectiblesHandler.UICollectible: not set; collected items send no icon to the counter."
                : "[UI COLLECTIBLES] UICollectiblesHandler.collectibleDestinationPoint: not set; collected items send no icon to the counter.");
            return;
        }
        var icon = Scene.Instantiate(UICollectible, Vector3.Zero, Quaternion.Identity);
        var move = icon.GetComponent<UIMoveFromTo>();
        if (move != null)
        {
            move.from = startPoint;
            move.to = collectibleDestinationPoint.Transform.Position;
            move.MoveTransform();
        }
        if (UICollectibleContainer != null) icon.Transform.SetParent(UICollectibleContainer.Transform, keepWorld: false);
        // The move's start assumes a canvas scaled by the width ratio; put the icon on the item's pixel whatever the
        // canvas's scale (its flight reads the start when it begins, next frame).
        var p = icon.Transform.Position;
        icon.Transform.Position = new Vector3(startPoint.X, startPoint.Y, p.Z);
    }

    public void UpdateCurrency(int amountTotal, int amountCurrent)
    {
        if (currencyText != null) currencyText.Text = (amountTotal + amountCurrent).ToString(CultureInfo.InvariantCulture);
        if (currencyFinalText != null) currencyFinalText.Text = amountCurrent.ToString(CultureInfo.InvariantCulture);
    }
}
