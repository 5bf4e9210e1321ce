/*
 * Checks how a LookToPlayer component finds its target and turns to it, first in a scene built in
 * code and then on the shipped WatchEye template. The razor is known only by its Player tag and is
 * created after the eye, so the search has to find an object that did not exist when the component
 * was added.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class WatchEyeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unset_look_target_is_the_object_tagged_player_or_nothing_with_one_warning(bool withRazor)
    {
        using var game = new GameHost();
        LookToPlayer look = null!;
        Transform? razor = null;
        game.Load("s", s =>
        {
            look = s.CreateObject("eye").AddComponent<LookToPlayer>();
            if (withRazor)
            {
                var r = s.CreateObject("razor");
                r.Tag = "Player";
                razor = r.Transform;
                razor.Position = new Vector3(0f, 0f, -4f);
            }
        });
        // Three frames, so a warning repeated per frame would break the single-warning check
        // below.
        game.Step(3);
        if (razor != null)
        {
            Assert.Same(razor, look.shaver);
            // It keeps following, without looking again: the razor moves, the eye turns.
            razor.Position = new Vector3(4f, 0f, 0f);
            game.Step();
            Assert.True(Vector3.Dot(look.Transform.Forward, Vector3.UnitX) > 0.9999f);
            Assert.Empty(game.Host.LogSink.Messages(LogLevel.Warning));
        }
        else
        {
            Assert.Equal(Quaternion.Identity, look.Transform.Rotation);
            var warning = Assert.Single(game.Host.LogSink.Messages(LogLevel.Warning));
            Assert.Contains("[LOOK TO PLAYER] s: eye: shaver is not set", warning);
        }
        Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_shipped_eye_turns_to_the_razor_beside_it()
    {
        using var content = new ShippedTemplates();
        var eye = content.Get("WatchEye");
        SceneObject spawned = null!;
        content.Game.Load("s", s =>
        {
            spawned = s.Instantiate(eye, Vector3.Zero, Quaternion.Identity);
            var r = s.CreateObject("razor");
            r.Tag = "Player";
            // The height matters: seen from y 0, the razor would give a dot product of about 0.992
            // and fail, so it has to be nearly level with the Eye child.
            r.Transform.Position = new Vector3(-3f, 0.38f, 0f);
        });
        content.Game.Step(2);
        var ball = spawned.Transform.Find("Eye")!;
        Assert.True(Vector3.Dot(ball.Forward, -Vector3.UnitX) > 0.999f);
    }
}
