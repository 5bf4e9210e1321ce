using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game.Tests.Razor;

namespace RazorRun.Game.Tests.Ui;

/// <summary>The win panel, the coin counter and the stored total agree, whatever the razor touches after the end.</summary>
public class EndOfLevelCurrencyTests
{
    private const int StoredBefore = 40;

    private static SceneObject Coin(Scene s, float z, int value)
    {
        var o = s.CreateObject("coin");
        o.Transform.Position = new Vector3(0f, 0.05f, z);
        o.AddComponent<SphereCollider>().isTrigger = true;
        o.GetComponent<SphereCollider>()!.radius = 0.1f;
        o.AddComponent<CollectibleBehavior>().currencyValue = value;
        o.AddComponent<Coin>();
        return o;
    }

    [Theory]
    // how the level ends: the development key E while riding, or the razor reaching a finish line with a coin right on it
    [InlineData("E key")]
    [InlineData("finish")]
    public void Pickups_after_the_end_are_left_where_they_are(string end)
    {
        UICollectiblesHandler display = null!;
        var late = new List<SceneObject>();
        using var rig = new RazorRig(speed: 2f, extra: (s, r) =>
        {
            if (end == "finish")
            {
                var finish = s.CreateObject("finish");
                finish.Transform.Position = new Vector3(0f, 0.05f, 3f);
                var box = finish.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(3f, 1f, 0.2f);
                finish.AddComponent<FinishLine>();
                // Its near edge level with the finish's: entered in the same physics step, after the finish.
                late.Add(Coin(s, 2.99f, 5));
            }
            else
            {
                s.CreateObject("keys").AddComponent<HotkeyAssistant>();
                late.Add(Coin(s, 3f, 5));
                late.Add(Coin(s, 4f, 5));
            }
            r.Game.Store.SetInt(GameManager.CurrencyKey, StoredBefore);
            Coin(s, 1f, 3);
            display = s.CreateObject("counters").AddComponent<UICollectiblesHandler>();
            display.currencyText = s.CreateObject("total").AddComponent<Label>();
            display.currencyFinalText = s.CreateObject("earned").AddComponent<Label>();
        });
        rig.Start();
        if (end == "E key")
        {
            rig.Game.Host.StepSeconds(1f);
            rig.Game.Host.PressKey(Key.E);
        }
        rig.Game.Host.StepSeconds(3f);

        Assert.Equal(GameState.WIN, rig.Manager.gameState);
        Assert.All(late, c => Assert.False(c.GetComponent<CollectibleBehavior>()!.isCollected));
        int stored = rig.Game.Store.GetInt(GameManager.CurrencyKey);
        Assert.Equal((StoredBefore + 3, 3), (stored, rig.Manager.currencyInLevel));
        Assert.Equal((stored.ToString(), "3"), (display.currencyText!.Text, display.currencyFinalText!.Text));
    }
}
