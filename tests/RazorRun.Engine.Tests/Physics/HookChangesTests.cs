using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

public class HookChangesTests
{
    // A kinematic trigger body swept into by a kinematic trigger, whose enter hook frees the body and flings it.
    private static (HeadlessHost Host, SceneObject Body, SceneObject Sweeper) Scene()
    {
        var host = PhysicsFixture.Host();
        var body = PhysicsFixture.Sphere(host.Scene, "Body", Vector3.Zero, 0.1f, trigger: true);
        body.AddComponent<Rigidbody>().isKinematic = true;
        var sweeper = PhysicsFixture.Sphere(host.Scene, "Sweeper", new Vector3(-3, 0, 0), 0.3f, trigger: true);
        sweeper.AddComponent<Rigidbody>().isKinematic = true;
        host.Step(2);
        return (host, body, sweeper);
    }

    [Fact]
    public void Changes_asked_for_in_a_hook_land_together_after_the_hooks_in_the_order_asked()
    {
        var (host, body, sweeper) = Scene();
        using var _ = host;
        var rb = body.GetComponent<Rigidbody>()!;
        var seen = new List<Vector3>();
        var fling = sweeper.AddComponent<ContactLog>();
        fling.OnEnter = (_, other) =>
        {
            rb.isKinematic = false;
            rb.mass = 2f;
            body.GetComponent<Collider>()!.isTrigger = false;
            rb.velocity = new Vector3(1, 0, 0);
            rb.AddForce(new Vector3(2, 0, 0), ForceMode.Impulse); // + 2 / mass 2, the mass at the time of asking
            rb.AddTorque(new Vector3(0, 0, 3), ForceMode.VelocityChange);
            seen.Add(rb.velocity);
        };
        // The body's own hook runs after the sweeper's: it still reads the values from before.
        var watcher = body.AddComponent<ContactLog>();
        watcher.OnEnter = (_, _) => seen.Add(rb.velocity);

        sweeper.Transform.Position = Vector3.Zero;
        host.Step();

        Assert.Equal(new[] { Vector3.Zero, Vector3.Zero }, seen);
        Assert.Equal(new Vector3(2, 0, 0), rb.velocity);
        Assert.Equal(new Vector3(0, 0, 3), rb.angularVelocity);
        Assert.False(rb.IsSleeping);
        host.Step();
        Assert.True(body.Transform.Position.X > 0.02f, $"the freed body did not fly: {body.Transform.Position}");
    }

    [Fact]
    public void Outside_hooks_a_change_applies_at_once()
    {
        var (host, body, _) = Scene();
        using var __ = host;
        var rb = body.GetComponent<Rigidbody>()!;
        rb.isKinematic = false;
        rb.velocity = new Vector3(0, 1, 0);
        Assert.Equal(new Vector3(0, 1, 0), rb.velocity);
    }
}
