/*
 * Drops the shipped razor through the shipped bath and watches the particle pool frame by frame
 * for splashes. The load callback creates the pool, bath and razor and hands pool and razor out
 * through captured variables, so they are usable only after Load returns. The test then frees the
 * razor, steps the game 100 frames and expects one splash, at water height and under the razor,
 * with no error logged.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class BathTests
{
    [Fact]
    public void A_razor_falling_into_the_bath_splashes_once_on_the_water()
    {
        using var content = new ShippedTemplates();
        var bath = content.Get("Bath");
        var splash = content.Get("Splash");
        var razorTemplate = content.Get("Razor");
        ParticleManager pool = null!;
        SceneObject razor = null!;
        content.Game.Load("s", s =>
        {
            pool = s.CreateObject("particles").AddComponent<ParticleManager>();
            pool.particleEffectPrefabs = new[] { splash };
            s.Instantiate(bath, new Vector3(0f, -0.15f, 0f), Quaternion.Identity);
            // The shipped razor, as after its death: off the skin, its own body freed, falling through the water.
            razor = s.Instantiate(razorTemplate, new Vector3(0.4f, 0.8f, 1f), Quaternion.Identity);
        });
        content.Game.Step();
        razor.Scene!.Destroy(razor.GetComponent<ShaverRelativePositioner>()!);
        var body = razor.GetComponent<Rigidbody>()!;
        body.isKinematic = false;
        body.useGravity = true;
        var copies = new List<ParticleSystem>();
        // Idle copies are switched off, so they must be asked for explicitly; the list is taken
        // once and its order ties copies[i] to wasOn[i].
        pool.Object.GetComponentsInChildren(copies, includeInactive: true);
        // A splash switches itself off when it ends, so plays are counted as they start.
        var wasOn = new bool[copies.Count];
        var plays = new List<Vector3>();
        for (int frame = 0; frame < 100; frame++)
        {
            content.Game.Step();
            for (int i = 0; i < copies.Count; i++)
            {
                bool on = copies[i].Object.ActiveSelf;
                // Only the change from off to on counts, so a splash active for many frames adds
                // one entry.
                if (on && !wasOn[i]) plays.Add(copies[i].Transform.Position);
                wasOn[i] = on;
            }
        }

        Assert.True(razor.Transform.Position.Y < -1.5f, "the razor fell through the bath: " + razor.Transform.Position);
        var at = Assert.Single(plays);
        // The bath stands at y = -0.15, so the expected splash lies 0.02 above its origin.
        Assert.Equal(-0.13f, at.Y, 3);
        Assert.True(MathF.Abs(at.X - razor.Transform.Position.X) < 0.05f && MathF.Abs(at.Z - razor.Transform.Position.Z) < 0.05f, "under the razor: " + at + " vs " + razor.Transform.Position);
        Assert.Empty(content.Game.Host.LogSink.Messages(LogLevel.Error));
    }
}
