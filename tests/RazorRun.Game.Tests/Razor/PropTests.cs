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
}
