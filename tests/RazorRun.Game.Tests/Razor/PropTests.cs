using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class PropTests
{
    public static TheoryData<string, float, float> Spins => new()
    {
        // component, |direction| scale, expected degrees after one second
        { nameof(AnimateAlwaysRotate), 1f, 120f },
        { nameof(AnimateAlwaysRotateFixed), 1f, 120f },
        { nameof(AnimateAlwaysRotate), 0.5f, 60f },
        { nameof(AnimateAlwaysRotateAround), 1f, 120f },
        { nameof(AnimateAlwaysRotateAroundFixed), 1f, 120f },
        // Only the axis of an "around" direction counts, not its length.
        { nameof(AnimateAlwaysRotateAround), 0.5f, 120f },
        { nameof(AnimateAlwaysRotateAroundFixed), 2f, 120f },
        { nameof(AnimateAlwaysRotate), 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Spins))]
    public void Spinning_props_turn_at_rotate_speed_about_their_axis(string type, float scale, float degrees)
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        SceneObject prop = null!;
        host.LoadScene("s", s =>
        {
            var centre = s.CreateObject("centre");
            centre.Transform.Position = new Vector3(1, 0, 0);
            prop = s.CreateObject("prop");
            prop.Transform.Position = new Vector3(3, 0, 0);
            var c = prop.AddComponent(typeof(SocketFollowCamera).Assembly.GetType("RazorRun.Game." + type)!);
            switch (c)
            {
                case AnimateAlwaysRotate r: r.direction *= scale; break;
                case AnimateAlwaysRotateFixed r: r.direction *= scale; break;
                case AnimateAlwaysRotateAround r: r.direction *= scale; r.target = centre; break;
                case AnimateAlwaysRotateAroundFixed r: r.direction *= scale; r.target = centre; break;
            }
        });
        host.Step(50);
        var expected = MathEx.Euler(0, degrees, 0);
        Assert.True(MathEx.Angle(expected, prop.Transform.Rotation) < 0.05f, prop.Transform.EulerAngles.ToString());
        if (type.Contains("Around"))
        {
            // The position circles the centre: 120 degrees about +y takes (2, 0, 0) from the centre to (-1, 0, -1.732).
            var offset = Vector3.Transform(new Vector3(2, 0, 0), expected);
            Assert.True(Vector3.Distance(new Vector3(1, 0, 0) + offset, prop.Transform.Position) < 1e-3f);
        }
        else Assert.Equal(new Vector3(3, 0, 0), prop.Transform.Position);
    }

    public static TheoryData<string, string> MissingReferences => new()
    {
        { nameof(AnimateAlwaysRotateAround), "AnimateAlwaysRotateAround.target" },
        { nameof(AnimateAlwaysRotateAroundFixed), "AnimateAlwaysRotateAroundFixed.target" },
        { nameof(AnimateObstacleHammer), "AnimateObstacleHammer.hammer" },
        { nameof(AnimateObstacleSpike), "AnimateObstacleSpike.spike" },
        { nameof(SocketFollowCamera), "SocketFollowCamera.socket" },
    };

    [Theory]
    [MemberData(nameof(MissingReferences))]
    public void A_mover_missing_its_reference_logs_one_error_naming_the_field_and_stays_still(string type, string field)
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        SceneObject mover = null!;
        Component c = null!;
        host.LoadScene("s", s =>
        {
            mover = s.CreateObject("mover");
            mover.Transform.Position = new Vector3(3f, 1f, 0f);
            c = mover.AddComponent(typeof(SocketFollowCamera).Assembly.GetType("RazorRun.Game." + type)!);
            if (c is SocketFollowCamera cam) cam.followPosition = cam.followRotation = true;
        });
        host.Step(50);
        var error = Assert.Single(host.LogSink.Messages(LogLevel.Error));
        Assert.Contains("s: mover: " + field + " is not set", error);
        // Left running, not switched off by an exception, and nothing moved.
        Assert.True(c.Enabled);
        Assert.Equal(new Vector3(3f, 1f, 0f), mover.Transform.Position);
        Assert.Equal(Quaternion.Identity, mover.Transform.Rotation);
    }
}
