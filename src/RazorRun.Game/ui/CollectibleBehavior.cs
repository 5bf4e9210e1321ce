using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Something worth currency: when collected it bursts, swells and disappears, sends an icon flying to the currency
/// counter, gives a haptic tick and adds its value to the level's currency.
/// </summary>
public sealed class CollectibleBehavior : Component
{
    public SceneObject? deathParticle;
    public bool isCollected;
    private Camera? cam;
    public int currencyValue;

    protected override void Start() => cam = Camera.Main(Runtime);

    /// <summary>
    /// False once collected, and once the level has ended: the win has already stored the level's earnings, so a
    /// pickup behind the win or fail panel would be shown but never saved. Such a coin simply stays where it is.
    /// </summary>
    public bool CanBeCollected
    {
        get
        {
            if (isCollected) return false;
            var game = GameManager.instance;
            return game == null || game.IsDestroyed || (game.gameState != GameState.WIN && game.gameState != GameState.FAIL);
        }
    }

    public void Collect()
    {
        if (!CanBeCollected) return;
        isCollected = true;

        var position = Transform.Position;
        if (deathParticle != null) Scene.Instantiate(deathParticle, position, Quaternion.Identity);

        var obj = Object;
        Transform.DoScale(1.5f * Transform.LocalScale.X, 0.2f).SetEase(Ease.OutSine).OnComplete(() => obj.Scene?.Destroy(obj));

        // Without a camera or a currency display there is no screen point to fly from; the rest still happens.
        var display = UICollectiblesHandler.instance;
        if (cam != null && !cam.IsDestroyed && display != null && !display.IsDestroyed)
            display.CreateUICollectible(cam.WorldToScreenPoint(position));

        Essentials.Vibrate(HapticTypes.RigidImpact);

        var game = GameManager.instance;
        if (game != null && !game.IsDestroyed) game.AddCurrency(currencyValue);
    }
}
