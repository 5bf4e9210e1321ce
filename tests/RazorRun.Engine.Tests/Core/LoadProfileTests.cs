using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Core;

public class LoadProfileTests
{
    // Plants a row of children with colliders in its awake hook, as a hair field does.
    private sealed class Planter : Component
    {
        protected override void Awake()
        {
            for (int i = 0; i < 20; i++)
            {
                var child = Scene.CreateObject("Child", Transform);
                child.Transform.Position = new Vector3(i, 0, 0);
                child.AddComponent<Sprout>();
                child.AddComponent<SphereCollider>();
            }
        }
    }

    private sealed class Sprout : Component
    {
        protected override void Awake() { }
    }

    private static void Build(Scene s) => s.CreateObject("Field").AddComponent<Planter>();

    [Fact]
    public void A_load_is_timed_by_part_and_what_a_hook_creates_counts_with_it()
    {
        using var host = new HeadlessHost();
        var profile = new LoadProfile();
        host.Runtime.LoadProfile = profile;
        host.LoadScene("Field", Build);

        Assert.Equal("Field", profile.Scene);
        Assert.True(profile.HookMs.ContainsKey(typeof(Planter)));
        Assert.False(profile.HookMs.ContainsKey(typeof(Sprout)), "a child's hooks were counted apart from the planter that made it");
        Assert.False(profile.HookMs.ContainsKey(typeof(SphereCollider)));
        Assert.True(profile.CreationHooksMs >= profile.HookMs[typeof(Planter)]);
        Assert.Equal(0, profile.FirstStepMs);

        // A frame is shorter than a physics step: the second one holds the first step.
        host.Step(2);
        Assert.True(profile.FirstStepMs > 0, "the first physics step after the load was not timed");
        double first = profile.FirstStepMs;
        host.Step(5);
        Assert.Equal(first, profile.FirstStepMs);
    }

    [Fact]
    public void Loads_after_the_profile_is_taken_away_leave_it_as_it_was()
    {
        using var host = new HeadlessHost();
        var profile = new LoadProfile();
        host.Runtime.LoadProfile = profile;
        host.LoadScene("Field", Build);
        host.Step();
        host.Runtime.LoadProfile = null;
        host.Runtime.Scenes.Register("Other", static s => s.CreateObject("Empty"));
        host.Runtime.LoadScene("Other");
        host.Step();
        Assert.Equal("Field", profile.Scene);
        Assert.True(profile.HookMs.ContainsKey(typeof(Planter)));
    }

    // Takes its time in its awake hook, and leaves more work to the load that takes some too.
    private sealed class Slow : Component
    {
        protected override void Awake()
        {
            Thread.Sleep(5);
            ContinueLoad(() =>
            {
                Thread.Sleep(5);
                return false;
            });
        }
    }

    private sealed class Quick : Component
    {
        protected override void Awake() { }
    }

    // Each hook type of each load is timed, the work a hook leaves to the load with it, and a profile used again
    // (for a switch in one go or a staged one) holds the last load's figures only.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_type_s_creation_hooks_are_timed_and_a_profile_holds_the_last_load_only(bool staged)
    {
        using var host = new HeadlessHost();
        var profile = new LoadProfile();
        host.Runtime.LoadProfile = profile;
        host.LoadScene("Field", Build);
        Assert.True(profile.HookMs.ContainsKey(typeof(Planter)));

        host.Runtime.StagedLoads = staged;
        host.Runtime.Scenes.Register("Slow", s =>
        {
            s.CreateObject("Quick").AddComponent<Quick>();
            s.CreateObject("Slow").AddComponent<Slow>();
        });
        host.Runtime.BeforeUpdate += () => { if (host.Scene.Name == "Field") host.Runtime.LoadScene("Slow"); };
        host.Step();
        while (host.Runtime.AdvanceSwitch()) { }

        Assert.Equal("Slow", profile.Scene);
        Assert.Equal([typeof(Quick), typeof(Slow)], profile.HookMs.Keys.OrderBy(t => t.Name));
        Assert.True(profile.HookMs[typeof(Slow)] >= 10, $"{profile.HookMs[typeof(Slow)]} ms for two sleeps of 5");
        Assert.All(profile.HookMs.Values, ms => Assert.True(ms >= 0));
    }

    [Fact]
    public void The_first_physics_step_after_a_load_steps_the_world_whether_it_is_timed_or_not()
    {
        float Drop(bool profiled)
        {
            using var host = new HeadlessHost { FrameTime = 0.02f };
            if (profiled) host.Runtime.LoadProfile = new LoadProfile();
            SceneObject ball = null!;
            host.LoadScene("Drop", s =>
            {
                ball = s.CreateObject("Ball");
                ball.AddComponent<SphereCollider>();
                ball.AddComponent<Rigidbody>();
            });
            host.Step(3);
            return ball.Transform.Position.Y;
        }

        float plain = Drop(false);
        Assert.True(plain < 0f);
        Assert.Equal(plain, Drop(true));
    }
}
