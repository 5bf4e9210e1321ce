/*
 * Checks how ChildPuppet turns a child model towards the direction in which its parent moves.
 * Build runs one physics step so that the puppet has a position to measure from; the tests then
 * shift the parent, step once per shift and read the model's heading. A turn depends on the ground
 * distance since the last active step and on rotationLerpCo, the share of the turn taken per step.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Runner;

public class ChildPuppetTests
{
    private static (HeadlessHost Host, ChildPuppet Puppet, Transform Model) Build(float lerp = 0.9f)
    {
        // One physics step per frame.
        var host = new HeadlessHost { FrameTime = 0.02f };
        ChildPuppet puppet = null!;
        Transform model = null!;
        host.LoadScene("puppet", s =>
        {
            var runner = s.CreateObject("Runner");
            model = s.CreateObject("Model", runner.Transform).Transform;
            puppet = runner.AddComponent<ChildPuppet>();
            puppet.puppet = model;
            puppet.rotationLerpCo = lerp;
        });
        host.Step();
        return (host, puppet, model);
    }

    /// <summary>
    /// Degrees from world +z, positive towards +x, so a quarter turn to +x reads 90.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * MathEx.Rad2Deg;

    /// <summary>
    /// The last two rows have a squared ground motion of 1e-4 and turn by 0.9 × 90 = 81 degrees.
    /// The third row moves on two axes yet only reaches 8e-6.
    /// </summary>
    [Theory]
    [InlineData(0.003f, 0f, 0f, 0f)]   // 9e-6 squared: below the noise floor
    [InlineData(0f, 1f, 0f, 0f)]       // straight up: no heading
    [InlineData(0.002f, 0f, 0.002f, 0f)]
    [InlineData(0.01f, 0f, 0f, 81f)]   // 90 % of the quarter turn to +x
    [InlineData(0.01f, -3f, 0f, 81f)]  // falling while moving: only the ground motion counts
    public void Motion_per_step_turns_the_model_only_when_it_is_a_real_heading(float dx, float dy, float dz, float expectedYaw)
    {
        var (host, puppet, model) = Build();
        using var _ = host;
        puppet.Transform.Position += new Vector3(dx, dy, dz);
        host.Step();
        Assert.Equal(expectedYaw, Yaw(model), 2);
    }

    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(0f, 0f)]
    public void The_lerp_factor_decides_how_much_of_the_turn_a_step_takes(float lerp, float expectedYaw)
    {
        var (host, puppet, model) = Build(lerp);
        using var _ = host;
        for (int i = 0; i < 3; i++)
        {
            puppet.Transform.Position += new Vector3(0.1f, 0, 0);
            host.Step();
        }
        Assert.Equal(expectedYaw, Yaw(model), 2);
    }

    [Fact]
    public void A_reversal_turns_by_ninety_percent_of_the_half_turn()
    {
        // A factor of 1 first settles the model on +z, so the reversal starts from a finished
        // heading.
        var (host, puppet, model) = Build(lerp: 1f);
        using var _ = host;
        puppet.Transform.Position += new Vector3(0, 0, 0.1f);
        host.Step();
        puppet.rotationLerpCo = 0.9f;
        var before = model.Rotation;
        puppet.Transform.Position += new Vector3(0, 0, -0.1f);
        host.Step();
        // 0.9 × 180 = 162. The angle between rotations is used instead of Yaw because a half turn
        // may go either way round.
        Assert.Equal(162f, MathEx.Angle(before, model.Rotation), 1);
    }

    [Fact]
    public void After_a_pause_the_first_step_measures_all_motion_since_the_last_active_step()
    {
        var (host, puppet, model) = Build(lerp: 1f);
        using var _ = host;
        puppet.InactivatePuppet();
        for (int i = 0; i < 3; i++)
        {
            puppet.Transform.Position += new Vector3(0.002f, 0, 0); // each step alone is below the floor
            host.Step();
        }
        Assert.Equal(0f, Yaw(model), 3);
        // The runner does not move in the step after this. The turn comes from the 0.006 gathered
        // during the pause, 3.6e-5 squared, while one shift of 0.002 gives only 4e-6. Were the
        // last position updated during the pause, the model would stay at 0.
        puppet.ActivatePuppet();
        host.Step();
        Assert.Equal(90f, Yaw(model), 2);
    }
}
