/*
 * Moves a kinematic drop in and out of a trigger box tagged Water and checks the two effects of
 * WaterInteract: a splash taken from the ParticleManager pool and a call to OnInteract.
 * CountingWater counts the calls, while the splashes are counted by the pooled objects that were
 * switched on.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class WaterTests
{
    // A game's own reaction to water, as a template user writes one.
    private sealed class CountingWater : WaterInteract
    {
        public int Interactions;
        public override void OnInteract() => Interactions++;
    }

    [Fact]
    public void Water_splashes_once_on_the_water_level_under_the_object_and_tells_the_game_once()
    {
        using var game = new HeadlessHost();
        SceneObject drop = null!, water = null!;
        ParticleManager pool = null!;
        game.LoadScene("s", s =>
        {
            var fx = SceneObject.CreateTemplate("Splash");
            var ps = fx.AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            pool = s.CreateObject("particles").AddComponent<ParticleManager>();
            pool.particleEffectPrefabs = new[] { fx };
            pool.poolSize = 2;
            water = s.CreateObject("water");
            water.Tag = "Water";
            water.Transform.Position = new Vector3(0f, -1f, 0f);
            var wc = water.AddComponent<BoxCollider>();
            wc.isTrigger = true;
            wc.size = new Vector3(10f, 0.2f, 10f);
            drop = s.CreateObject("drop");
            drop.Transform.Position = new Vector3(2f, 1f, 3f);
            drop.AddComponent<Rigidbody>().isKinematic = true;
            drop.AddComponent<SphereCollider>().radius = 0.1f;
            drop.AddComponent<CountingWater>();
        });
        game.Step();
        // The drop leaves the water fully between the dips, so the second one is a new entry; the
        // counts of one below show that it causes no second reaction.
        for (int i = 0; i < 2; i++)
        {
            drop.Transform.Position = new Vector3(2f, -1f, 3f);
            game.Step(3);
            drop.Transform.Position = new Vector3(2f, 1f, 3f);
            game.Step(3);
        }
        var shown = new List<ParticleSystem>();
        pool.Object.GetComponentsInChildren(shown, includeInactive: true);
        // One prefab times a pool size of 2. Inactive copies are included because the unplayed one
        // is switched off.
        Assert.Equal(2, shown.Count);
        var played = shown.FindAll(p => p.Object.ActiveSelf);
        Assert.Single(played);
        // x and z come from the drop, y from the water object's −1 plus 0.02, not from the box top
        // at −0.9.
        Assert.True(Vector3.Distance(new Vector3(2f, -0.98f, 3f), played[0].Transform.Position) < 1e-4f);
        Assert.Equal(1, drop.GetComponent<CountingWater>()!.Interactions);
    }
}
