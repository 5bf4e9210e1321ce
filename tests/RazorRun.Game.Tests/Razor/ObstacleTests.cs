using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class ObstacleTests
{
    private static float AngleFrom(Quaternion start, Quaternion now, Vector3 localAxis)
    {
        // The turn that takes start to now, seen in start's own frame, signed about localAxis.
        var delta = Quaternion.Inverse(start) * now;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(delta.W), 0f, 1f)) * MathEx.Rad2Deg;
        float sign = MathF.Sign(Vector3.Dot(new Vector3(delta.X, delta.Y, delta.Z), localAxis) * MathF.Sign(delta.W));
        return angle * (sign == 0f ? 1f : sign);
    }

    [Theory]
    [InlineData(ObstacleDirection.LEFT, 65f, -1f)]
    [InlineData(ObstacleDirection.RIGHT, 115f, 1f)]
    public void Hammer_starts_tilted_and_swings_115_degrees_to_and_fro_about_its_own_axis(ObstacleDirection side, float tilt, float axisY)
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        SceneObject hammer = null!;
        host.LoadScene("s", s =>
        {
            hammer = s.CreateObject("hammer");
            var h = s.CreateObject("rig").AddComponent<AnimateObstacleHammer>();
            h.hammer = hammer;
            h.obstacleDirection = side;
            h.time = 1f;
        });
        var start = MathEx.Euler(tilt, 180f, 90f);
        var axis = new Vector3(0f, axisY, 0f);
        host.Step(1);
        Assert.InRange(AngleFrom(start, hammer.Transform.LocalRotation, axis), -0.1f, 2.5f);
        host.Step(25);
        Assert.InRange(AngleFrom(start, hammer.Transform.LocalRotation, axis), 57.5f - 2.5f, 57.5f + 2.5f);
        host.Step(25);
        Assert.InRange(AngleFrom(start, hammer.Transform.LocalRotation, axis), 115f - 2.5f, 115.01f);
        host.Step(50);
        Assert.InRange(AngleFrom(start, hammer.Transform.LocalRotation, axis), -0.1f, 2.5f);
    }

    [Fact]
    public void Hammer_with_an_unknown_direction_does_nothing()
    {
        using var host = new HeadlessHost();
        SceneObject hammer = null!;
        host.LoadScene("s", s =>
        {
            hammer = s.CreateObject("hammer");
            hammer.Transform.LocalRotation = MathEx.Euler(0, 30, 0);
            var h = s.CreateObject("rig").AddComponent<AnimateObstacleHammer>();
            h.hammer = hammer;
            h.obstacleDirection = (ObstacleDirection)7;
            h.time = 1f;
        });
        host.Step(30);
        Assert.True(MathEx.Angle(MathEx.Euler(0, 30, 0), hammer.Transform.LocalRotation) < 1e-3f);
    }

    [Fact]
    public void A_hazard_kills_the_razor_that_touches_it_and_nothing_else_that_does()
    {
        SceneObject hazard = null!, stranger = null!, ghost = null!;
        using var rig = new RazorRig(speed: 2f, extra: (s, _) =>
        {
            hazard = s.CreateObject("blade");
            hazard.Transform.Position = new Vector3(0f, 0.05f, 3f);
            hazard.AddComponent<BoxCollider>().isTrigger = true;
            hazard.GetComponent<BoxCollider>()!.size = new Vector3(0.1f, 0.1f, 0.1f);
            hazard.AddComponent<HazardContact>();
            // Not the razor: a body without the player's tag, and one with the tag but no life to lose.
            stranger = s.CreateObject("stranger");
            stranger.AddComponent<Rigidbody>().isKinematic = true;
            stranger.AddComponent<SphereCollider>().radius = 0.1f;
            ghost = s.CreateObject("ghost");
            ghost.Tag = "Player";
            ghost.AddComponent<Rigidbody>().isKinematic = true;
            ghost.AddComponent<SphereCollider>().radius = 0.1f;
            stranger.Transform.Position = ghost.Transform.Position = new Vector3(5f, 0.05f, 3f);
        });
        stranger.Transform.Position = hazard.Transform.Position;
        ghost.Transform.Position = hazard.Transform.Position;
        rig.Game.Step(3);
        Assert.True(rig.Health.alive);
        Assert.Equal(0, rig.Game.Runtime.Log.ErrorCount);

        rig.Start();
        for (int i = 0; i < 120 && rig.Health.alive; i++) rig.Game.Step();
        Assert.False(rig.Health.alive, "the razor rode through the hazard");
        Assert.InRange(rig.Razor.Transform.Position.Z, 2.5f, 3.2f);
    }

    [Theory]
    [InlineData(0.5f, -1f, 0.2f, 25, 0f)]
    [InlineData(0.5f, -1f, 0.2f, 50, 1f)]
    [InlineData(0.5f, -1f, 0.2f, 100, -1f)]
    [InlineData(0f, 1f, 0f, 25, 1f)]
    public void Spike_thrusts_its_height_between_the_start_point_and_its_authored_place(float sx, float sy, float sz, int frames, float expectedY)
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        SceneObject spike = null!;
        host.LoadScene("s", s =>
        {
            spike = s.CreateObject("spike");
            spike.Transform.LocalPosition = new Vector3(0, 1, 0);
            var a = s.CreateObject("rig").AddComponent<AnimateObstacleSpike>();
            a.spike = spike;
            a.startPoint = new Vector3(sx, sy, sz);
            a.animationTime = 1f;
        });
        host.Step(frames);
        var p = spike.Transform.LocalPosition;
        Assert.Equal(sx, p.X, 5);
        Assert.Equal(sz, p.Z, 5);
        Assert.InRange(p.Y, expectedY - 0.05f, expectedY + 0.05f);
    }
}
