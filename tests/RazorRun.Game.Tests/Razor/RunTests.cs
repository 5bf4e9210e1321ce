using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class RunTests
{
    [Fact]
    public void The_follower_waits_at_speed_0_until_the_level_starts_and_the_speed_is_restored_once()
    {
        using var rig = new RazorRig(speed: 2f);
        rig.Game.Step(30);
        Assert.Equal(0f, rig.Follower.distance, 5);
        Assert.Equal(0f, rig.Follower.followSpeed);
        rig.Start();
        rig.Game.Step(30);
        Assert.Equal(2f, rig.Follower.followSpeed);
        Assert.InRange(rig.Follower.distance, 0.95f, 1.05f);
        Assert.Null(rig.Follower.GetComponent<FollowOnStart>());

        // A second start in the same scene changes nothing: the holder is gone.
        rig.Follower.followSpeed = 0.5f;
        rig.Manager.gameState = GameState.READY;
        rig.Manager.LevelInGame();
        Assert.Equal(0.5f, rig.Follower.followSpeed);
    }

    [Fact]
    public void A_holder_without_a_follower_removes_itself()
    {
        using var game = new GameHost();
        FollowOnStart hold = null!;
        game.Load("s", s => hold = s.CreateObject("lonely").AddComponent<FollowOnStart>());
        game.Step();
        Assert.True(hold.IsDestroyed);
        Assert.Equal(0, game.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void Die_throws_the_razor_off_and_fails_the_level_half_a_second_later()
    {
        using var rig = new RazorRig();
        rig.Start();
        rig.Game.Step(20);
        var before = rig.Razor.Transform.Position;
        rig.Game.Haptics.Clear();
        rig.Health.Die();

        Assert.False(rig.Health.alive);
        Assert.False(rig.Shaver.Enabled);
        Assert.Equal(0f, rig.Follower.followSpeed);
        Assert.Null(rig.Razor.Transform.Parent);
        Assert.Equal(before, rig.Razor.Transform.Position);
        Assert.False(rig.Camera.followPosition);
        Assert.False(rig.Camera.followRotation);
        Assert.Equal((int)HapticTypes.Failure, rig.Game.Haptics.Last!.Value.Kind);
        // The razor's own kinematic body is freed and thrown (one body, not two).
        var body = Assert.Single(rig.Razor.GetComponents<Rigidbody>());
        Assert.False(body.isKinematic);
        Assert.Equal(new Vector3(-0.3f, 0.5f, 0.1f), body.velocity);

        rig.Game.Step(1);
        Assert.Null(rig.Razor.GetComponent<ShaverRelativePositioner>());
        var cameraAt = rig.Camera.Transform.Position;
        rig.Game.Step(27);
        Assert.Equal(GameState.INGAME, rig.Manager.gameState);
        Assert.Equal(cameraAt, rig.Camera.Transform.Position);
        Assert.True(rig.Razor.Transform.Position.Y < before.Y, "falls under gravity");
        rig.Game.Step(3);
        Assert.Equal(GameState.FAIL, rig.Manager.gameState);

        // Death happens once.
        rig.Health.Die();
        Assert.Single(rig.Razor.GetComponents<Rigidbody>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_dead_razor_sinks_through_the_skin_and_still_splashes_into_water_below_it(bool authoredAsTrigger)
    {
        ParticleManager pool = null!;
        using var rig = new RazorRig(extra: (s, r) =>
        {
            r.Razor.GetComponent<BoxCollider>()!.isTrigger = authoredAsTrigger;
            r.Razor.AddComponent<WaterInteract>();
            var splash = SceneObject.CreateTemplate("Splash");
            splash.AddComponent<ParticleSystem>().playOnAwake = false;
            pool = s.CreateObject("particles").AddComponent<ParticleManager>();
            pool.particleEffectPrefabs = new[] { splash };
            pool.poolSize = 1;
            // A bath under the body: the skin's slab spans y -1 .. 0.
            var water = s.CreateObject("water");
            water.Tag = "Water";
            water.Transform.Position = new Vector3(0f, -3f, 10f);
            var volume = water.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            volume.size = new Vector3(10f, 4f, 30f);
        });
        rig.Start();
        rig.Game.Step(20);
        rig.Health.Die();
        rig.Game.Host.StepSeconds(1f);

        Assert.True(rig.Razor.Transform.Position.Y < -0.2f, $"razor at {rig.Razor.Transform.Position}");
        var splashes = new List<ParticleSystem>();
        pool.Object.GetComponentsInChildren(splashes, includeInactive: true);
        Assert.True(Assert.Single(splashes).Object.ActiveSelf, "the splash played");
    }

    [Fact]
    public void The_finish_reached_within_the_half_second_still_wins()
    {
        using var rig = new RazorRig();
        rig.Start();
        rig.Game.Step(5);
        rig.Health.Die();
        rig.Game.Step(10);
        rig.Manager.Win();
        rig.Game.Step(40);
        Assert.Equal(GameState.WIN, rig.Manager.gameState);
    }

    [Fact]
    public void The_finish_is_armed_only_by_the_player_and_stops_razor_and_camera_in_place()
    {
        SceneObject finish = null!, stranger = null!;
        using var rig = new RazorRig(speed: 3f, length: 20f, extra: (s, r) =>
        {
            finish = s.CreateObject("finish");
            finish.Transform.Position = new Vector3(0f, 0.1f, 3f);
            finish.AddComponent<BoxCollider>().isTrigger = true;
            finish.GetComponent<BoxCollider>()!.size = new Vector3(3f, 1f, 0.2f);
            finish.AddComponent<FinishLine>();
            stranger = s.CreateObject("stranger");
            stranger.Transform.Position = new Vector3(0f, 0.1f, 1.5f);
            stranger.AddComponent<Rigidbody>().isKinematic = true;
            stranger.AddComponent<SphereCollider>().radius = 0.1f;
        });
        rig.Start();
        stranger.Transform.Position = new Vector3(0f, 0.1f, 3f);
        rig.Game.Step(3);
        Assert.NotNull(finish.GetComponent<FinishLine>());
        Assert.Equal(GameState.INGAME, rig.Manager.gameState);

        rig.Game.Step(60);
        Assert.Equal(GameState.WIN, rig.Manager.gameState);
        Assert.Null(finish.GetComponent<FinishLine>());
        Assert.Equal(0f, rig.Follower.followSpeed);
        Assert.False(rig.Shaver.Enabled);
        Assert.True(rig.Health.alive);
        Assert.Same(rig.Steer, rig.Razor.Transform.Parent);
        Assert.False(rig.Camera.followPosition || rig.Camera.followRotation, "the camera stops with the razor");
        var at = rig.Razor.Transform.Position;
        rig.Game.Step(30);
        Assert.True(Vector3.Distance(at, rig.Razor.Transform.Position) < 1e-3f);
    }
}
