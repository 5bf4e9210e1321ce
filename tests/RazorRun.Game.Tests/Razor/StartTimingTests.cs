using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

/// <summary>Hazards and props are timed from the start tap, so a ride does not depend on how long the player waited.</summary>
public class StartTimingTests
{
    private const int FramesAfterTap = 37;

    /// <summary>Loads a level with a game manager and one moving thing, waits, starts the level and rides on; returns the mover's pose then and before the tap.</summary>
    private static ((Vector3, Quaternion) Ridden, (Vector3, Quaternion) Waited, (Vector3, Quaternion) Loaded) Ride(string kind, float waitSeconds)
    {
        using var game = new GameHost();
        game.Host.FrameTime = 0.02f;
        GameManager gm = null!;
        SceneObject mover = null!;
        game.Load("level", s =>
        {
            gm = s.CreateObject("GameManager").AddComponent<GameManager>();
            var centre = s.CreateObject("centre");
            centre.Transform.Position = new Vector3(1f, 0f, 0f);
            mover = s.CreateObject("mover");
            mover.Transform.Position = new Vector3(0f, 1f, 3f);
            var rig = s.CreateObject("rig");
            switch (kind)
            {
                case "hammer":
                    var h = rig.AddComponent<AnimateObstacleHammer>();
                    h.hammer = mover;
                    h.time = 1f;
                    break;
                case "spike":
                    var k = rig.AddComponent<AnimateObstacleSpike>();
                    k.spike = mover;
                    k.startPoint = new Vector3(0f, -1f, 3f);
                    k.animationTime = 0.7f;
                    break;
                case nameof(AnimateAlwaysRotate): mover.AddComponent<AnimateAlwaysRotate>(); break;
                case nameof(AnimateAlwaysRotateFixed): mover.AddComponent<AnimateAlwaysRotateFixed>(); break;
                case nameof(AnimateAlwaysRotateAround): mover.AddComponent<AnimateAlwaysRotateAround>().target = centre; break;
                case nameof(AnimateAlwaysRotateAroundFixed): mover.AddComponent<AnimateAlwaysRotateAroundFixed>().target = centre; break;
            }
        });
        game.Step();
        var loaded = (mover.Transform.LocalPosition, mover.Transform.LocalRotation);
        game.Host.StepSeconds(waitSeconds);
        var waited = (mover.Transform.LocalPosition, mover.Transform.LocalRotation);
        gm.LevelInGame();
        game.Step(FramesAfterTap);
        return ((mover.Transform.LocalPosition, mover.Transform.LocalRotation), waited, loaded);
    }

    [Theory]
    [InlineData("hammer")]
    [InlineData("spike")]
    [InlineData(nameof(AnimateAlwaysRotate))]
    [InlineData(nameof(AnimateAlwaysRotateFixed))]
    [InlineData(nameof(AnimateAlwaysRotateAround))]
    [InlineData(nameof(AnimateAlwaysRotateAroundFixed))]
    public void The_pose_some_frames_after_the_start_tap_does_not_depend_on_the_wait_before_it(string kind)
    {
        var quick = Ride(kind, 0.2f);
        var slow = Ride(kind, 3f);

        Assert.Equal(quick.Ridden, slow.Ridden);
        // Posed at load and held there until the tap; moving afterwards.
        Assert.Equal(slow.Loaded, slow.Waited);
        Assert.NotEqual(slow.Waited, slow.Ridden);
    }

    [Fact]
    public void A_prop_in_a_level_that_is_already_running_turns_at_once()
    {
        using var game = new GameHost();
        game.Host.FrameTime = 0.02f;
        SceneObject spinner = null!;
        game.Load("level", s =>
        {
            s.CreateObject("GameManager").AddComponent<GameManager>().startAutomatically = true;
            spinner = s.CreateObject("spinner");
            spinner.AddComponent<AnimateAlwaysRotate>();
        });
        game.Step(26);
        Assert.True(MathEx.Angle(Quaternion.Identity, spinner.Transform.Rotation) > 45f);
    }

    [Fact]
    public void Hazards_destroyed_before_the_start_leave_the_start_event()
    {
        using var game = new GameHost();
        game.Load("level", s =>
        {
            s.CreateObject("GameManager").AddComponent<GameManager>();
            var rig = s.CreateObject("rig");
            rig.AddComponent<AnimateAlwaysRotate>();
            rig.AddComponent<AnimateAlwaysRotateAroundFixed>().target = rig;
            rig.AddComponent<AnimateObstacleHammer>().hammer = s.CreateObject("hammer");
            rig.AddComponent<AnimateObstacleSpike>().spike = s.CreateObject("spike");
        });
        game.Step();
        game.Scene.Destroy(game.Scene.Find("rig")!);
        game.Step();
        var handlers = typeof(GameManager).GetField(nameof(GameManager.OnStart), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        Assert.Null(handlers.GetValue(null));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hazards_leave_the_start_event_at_the_tap_even_with_their_moving_part_gone(bool partGone)
    {
        using var game = new GameHost();
        GameManager gm = null!;
        SceneObject hammer = null!, spike = null!;
        game.Load("level", s =>
        {
            gm = s.CreateObject("GameManager").AddComponent<GameManager>();
            var rig = s.CreateObject("rig");
            hammer = s.CreateObject("hammer");
            var h = rig.AddComponent<AnimateObstacleHammer>();
            h.hammer = hammer;
            h.time = 1f;
            spike = s.CreateObject("spike");
            spike.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var k = rig.AddComponent<AnimateObstacleSpike>();
            k.spike = spike;
            k.animationTime = 1f;
        });
        game.Step();
        var posed = hammer.Transform.LocalRotation;
        if (partGone)
        {
            game.Scene.Destroy(hammer);
            game.Scene.Destroy(spike);
            game.Step();
        }
        gm.LevelInGame();
        game.Step(10);
        var handlers = typeof(GameManager).GetField(nameof(GameManager.OnStart), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        Assert.Null(handlers.GetValue(null));
        Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
        if (partGone) return;
        Assert.NotEqual(posed, hammer.Transform.LocalRotation);
        Assert.True(spike.Transform.LocalPosition.Y > 0f, "the spike did not rise from its start point");
    }
}
