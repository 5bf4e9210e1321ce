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
}
