/*
 * Steps a headless engine host and compares the pose of a razor, moved by a
 * ShaverRelativePositioner, with values worked out by formula. Make builds the shared rig: a skin
 * slab whose top passes through the origin, a rider above it and the razor as the rider's child.
 * The tests set a start pose, step a fixed number of frames and read the pose back, so the frame
 * counts are part of the expected numbers.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class SurfaceTests
{
    /// <summary>
    /// The rider carries the start height, so the razor itself begins at local zero with its top
    /// marker 0.05 higher. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost, ShaverRelativePositioner, Transform parent) Make(float razorY, Quaternion? slope = null, bool controlRotation = false)
    {
        var host = new HeadlessHost();
        ShaverRelativePositioner p = null!;
        Transform parent = null!;
        host.LoadScene("s", s =>
        {
            var skin = s.CreateObject("skin");
            skin.Layer = Layers.Body;
            skin.Transform.Rotation = slope ?? Quaternion.Identity;
            // A thin slab whose top face passes through the origin.
            skin.AddComponent<BoxCollider>().center = new Vector3(0f, -0.5f, 0f);
            skin.GetComponent<BoxCollider>()!.size = new Vector3(20f, 1f, 20f);
            parent = s.CreateObject("rider").Transform;
            parent.Position = new Vector3(0f, razorY, 0f);
            var razor = s.CreateObject("razor", parent);
            p = razor.AddComponent<ShaverRelativePositioner>();
            p.controlRotation = controlRotation;
            var top = s.CreateObject("top", razor.Transform);
            top.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
            p.shaverTop = top.Transform;
        });
        return (host, p, parent);
    }

    /// <summary>
    /// The gap is measured to a resting height of 0.1 and closes from either side. From 0.3, one
    /// frame gives 0.1 + 0.2 × 0.98 = 0.296; from 0.02, ten frames climb to about 0.035.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.3f, 35)]
    [InlineData(0.02f, 10)]
    public void The_height_closes_2_percent_of_the_gap_to_the_skin_each_frame(float startY, int frames)
    {
        var (host, p, _) = Make(startY);
        using var _h = host;
        host.Step(frames);
        float expected = 0.1f + (startY - 0.1f) * MathF.Pow(0.98f, frames);
        Assert.Equal(expected, p.Transform.Position.Y, 4);
        Assert.Equal(0f, p.Transform.Position.X, 5);
    }

    [Fact]
    public void With_no_skin_in_reach_or_switched_off_the_razor_eases_back_to_its_parent()
    {
        // Skin 0.6 below the top: out of the ray's 0.49.
        var (host, p, parent) = Make(0.55f);
        using var _h = host;
        p.Transform.LocalPosition = new Vector3(0.2f, 0f, -0.1f);
        host.Step(10);
        var expected = new Vector3(0.2f, 0f, -0.1f) * MathF.Pow(0.9f, 10);
        Assert.True(Vector3.Distance(expected, p.Transform.LocalPosition) < 1e-4f);

        // The top now stands 0.35 above the skin, within reach of the ray, so only SetOff can
        // cause the easing.
        parent.Position = new Vector3(0f, 0.1f, 0f);
        p.SetOff();
        p.Transform.LocalPosition = new Vector3(0.3f, 0.2f, 0f);
        host.Step(1);
        Assert.True(Vector3.Distance(new Vector3(0.27f, 0.18f, 0f), p.Transform.LocalPosition) < 1e-4f);
        Assert.True(host.LogSink.Contains("Set off"));
        p.SetOn();
        host.Step(1);
        // Another easing frame would have taken x from 0.27 to 0.243.
        Assert.True(p.Transform.LocalPosition.X > 0.26f, "switched on, only the height moves");
    }

    [Fact]
    public void On_a_slope_the_razor_only_moves_up_or_down()
    {
        var (host, p, _) = Make(0.3f, MathEx.Euler(0, 0, 20));
        using var _h = host;
        host.Step(20);
        Assert.Equal(0f, p.Transform.Position.X, 5);
        Assert.Equal(0f, p.Transform.Position.Z, 5);
        Assert.Equal(Quaternion.Identity, p.Transform.LocalRotation);
    }

    [Fact]
    public void With_rotation_control_a_backward_tilt_of_the_skin_is_a_pure_tilt_about_x_after_the_start_rotation()
    {
        // The skin tilts towards world back: its normal has a negative z part and no x part.
        var (host, p, _) = Make(0.12f, MathEx.Euler(-20, 0, 0), controlRotation: true);
        using var _h = host;
        var start = MathEx.Euler(0, 15, 0);
        p.Transform.LocalRotation = start;
        host.Step(2);
        // System.Numerics applies the right-hand factor first, so the start yaw comes before the
        // tilt. Swapping the factors would tilt about the yawed x axis instead.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -20f * MathEx.Deg2Rad) * start;
        Assert.True(MathEx.Angle(expected, p.Transform.LocalRotation) < 0.1f, p.Transform.LocalEulerAngles.ToString());
    }
}
