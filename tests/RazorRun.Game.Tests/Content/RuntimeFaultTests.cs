/*
 * Loads Level5, lets it run for 30 frames, then spoils every Blade capsule at once and runs 60
 * more. The error count and frame count taken around the damage let the checks see only what
 * followed from it.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Content;

/// <summary>A shipped level whose bodies go bad while it runs keeps running: the bad bodies are switched off, each named once.</summary>
public class RuntimeFaultTests
{
    [Theory]
    [InlineData("height 1e8")]
    [InlineData("teleport NaN")]
    [InlineData("teleport 1e30")]
    public void A_spike_gone_bad_while_a_level_runs_is_switched_off_and_named_and_the_level_goes_on(string fault)
    {
        using var game = new GameHost();
        var root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/build.json not found above the test folder");
        Assert.True(ContentLoader.Install(game.Runtime, root, typeof(GameAssembly).Assembly));
        game.Runtime.LoadScene("Level5");
        game.Step(30);
        var spikes = new List<CapsuleCollider>();
        var all = new List<SceneObject>();
        game.Scene.GetObjects(all);
        foreach (var o in all)
            if (o.Name == "Blade" && o.GetComponent<CapsuleCollider>() is { } c) spikes.Add(c);
        Assert.NotEmpty(spikes);
        // Used below to skip the errors logged before the damage, so the sink's error list must
        // grow in step with this count.
        int errorsBefore = game.Runtime.Log.ErrorCount;

        foreach (var spike in spikes)
        {
            var t = spike.Transform;
            switch (fault)
            {
                case "height 1e8":
                    spike.height = 1e8f;
                    // A move of 0.0001 changes the transform along with the height, yet is too
                    // small to be a fault itself.
                    t.LocalPosition += new Vector3(0f, 1e-4f, 0f);
                    break;
                case "teleport NaN": t.Position = new Vector3(float.NaN, 0f, 0f); break;
                // Still a finite float, unlike NaN, but its square overflows to infinity.
                case "teleport 1e30": t.Position = new Vector3(0f, 1e30f, 0f); break;
            }
        }
        int frames = game.Runtime.Time.FrameCount;
        game.Step(60);

        Assert.Equal(frames + 60, game.Runtime.Time.FrameCount);
        var errors = game.Host.LogSink.Messages(LogLevel.Error).Skip(errorsBefore).ToList();
        // One error per spike over 60 frames, so neither a repeat each frame nor an unrelated
        // error passes.
        Assert.Equal(spikes.Count, errors.Count);
        foreach (var spike in spikes)
        {
            Assert.False(spike.Enabled);
            Assert.Single(errors, e => e.StartsWith($"[PHYSICS] '{spike.Object.Path}': ", StringComparison.Ordinal) && e.Contains("switched off"));
        }
    }
}
