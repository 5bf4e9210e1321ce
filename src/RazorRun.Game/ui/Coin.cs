using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>A coin on the razor's path: the razor touching it collects it, with a chime and a "+n" popup.</summary>
public sealed class Coin : Component
{
    private CollectibleBehavior? _collectible;

    protected override void Awake()
    {
        _collectible = GetComponent<CollectibleBehavior>();
        if (_collectible == null) Log.Error("[COIN] Coin: no CollectibleBehavior on the object; the coin cannot be collected.");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Player")) return;
        var c = _collectible;
        if (c == null || c.IsDestroyed || !c.CanBeCollected) return;
        SoundModule.Play(GameSound.Coin);
        var popup = WorldPosCanvasText.instance;
        if (popup != null && !popup.IsDestroyed) popup.CreateText(Transform.Position, "+" + c.currencyValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        c.Collect();
    }
}
