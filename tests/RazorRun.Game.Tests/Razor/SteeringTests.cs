using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class SteeringTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameHost Game = new();
        public ShaverMover Mover = null!;
        public Transform Shaver = null!;
        private float _x = 500f;

        public Rig(Action<ShaverMover>? setup = null, Vector3? start = null, Quaternion? begin = null)
        {
            Game.Load("s", s =>
            {
                s.CreateObject("input").AddComponent<InputHandler>().sensitivityHorizontal = 1f;
                var rider = s.CreateObject("rider");
                Shaver = s.CreateObject("steer", rider.Transform).Transform;
                Shaver.LocalPosition = start ?? Vector3.Zero;
                Shaver.LocalRotation = begin ?? Quaternion.Identity;
                Mover = rider.AddComponent<ShaverMover>();
                Mover.shaver = Shaver;
                Mover.sensitivity = 0.01f;
                Mover.maxMovementAmount = 1f;
                setup?.Invoke(Mover);
            });
            Game.Host.TouchDown(_x, 900f);
            Game.Step();
        }

        /// <summary>One frame with the finger moved by <paramref name="dx"/> pixels.</summary>
        public void Drag(float dx)
        {
            _x += dx;
            Game.Host.TouchDown(_x, 900f);
            Game.Step();
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Creation_runs_one_centring_step_and_keeps_the_begin_rotation()
    {
        var begin = MathEx.Euler(10, 20, 0);
        using var rig = new Rig(m => { m.controlHeight = true; m.controlAngle = true; }, new Vector3(1f, 0.5f, 0.25f), begin);
        // Creation: 30 % towards centre and height 0; the first frame (finger just down, no motion) another 30 % sideways.
        Assert.Equal(1f * 0.7f * 0.7f, rig.Shaver.LocalPosition.X, 5);
        Assert.Equal(0.5f * 0.7f, rig.Shaver.LocalPosition.Y, 5);
        Assert.Equal(0.25f, rig.Shaver.LocalPosition.Z, 5);
        Assert.True(MathEx.Angle(begin, rig.Shaver.LocalRotation) < 0.01f);
    }

    public static TheoryData<float[], float> Drags => new()
    {
        // pixel drags per frame → deflection
        { new[] { 20f }, 0.2f },
        { new[] { 20f, 30f }, 0.5f },
        { new[] { 80f, 80f }, 1f },
        // Dragging past full deflection is lost: the first drag back moves at once.
        { new[] { 200f, -30f }, 0.7f },
        { new[] { -150f }, -1f },
        { new[] { 0f, 0f }, 0f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_drag_moves_a_clamped_deflection_and_the_razor_follows_it_by_0_3_per_call_and_per_frame(float[] drags, float deflection)
    {
        using var rig = new Rig();
        foreach (var dx in drags) rig.Drag(dx);
        Assert.Equal(deflection, rig.Mover.MovementAmount, 5);
        // Release: the deflection stays and the razor settles on it, 30 % of the gap per frame.
        rig.Game.Host.TouchUp();
        float x = rig.Shaver.LocalPosition.X;
        rig.Game.Step();
        Assert.Equal(x + (deflection - x) * 0.3f, rig.Shaver.LocalPosition.X, 5);
        rig.Game.Step(60);
        Assert.Equal(deflection, rig.Shaver.LocalPosition.X, 3);
    }

    [Fact]
    public void A_frame_with_motion_closes_the_gap_twice()
    {
        using var rig = new Rig();
        rig.Drag(50f);
        // From 0 towards 0.5: 0.15 in the handler, then 0.15 + 0.35 × 0.3 in the frame hook.
        Assert.Equal(0.255f, rig.Shaver.LocalPosition.X, 5);
        rig.Game.Host.TouchUp();
        rig.Game.Step();
        Assert.Equal(0.255f + (0.5f - 0.255f) * 0.3f, rig.Shaver.LocalPosition.X, 5);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(-100f)]
    public void Dip_and_roll_follow_the_deflection_on_either_side(float drag)
    {
        var begin = MathEx.Euler(0, 30, 0);
        using var rig = new Rig(m =>
        {
            m.controlHeight = true;
            m.controlAngle = true;
            m.maxMovementAmount = 0.035f;
        }, begin: begin);
        rig.Drag(drag);
        for (int i = 0; i < 40; i++) rig.Drag(0.001f * MathF.Sign(drag) * (i % 2 == 0 ? 1 : -1));
        var p = rig.Shaver.LocalPosition;
        Assert.Equal(0.035f * MathF.Sign(drag), p.X, 3);
        // The dip uses the size of the deflection: the same for both sides.
        Assert.Equal(-0.005f, p.Y, 4);
        // The roll is applied after the begin rotation, about the parent's forward axis.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 5f * MathF.Sign(drag) * MathEx.Deg2Rad) * begin;
        Assert.True(MathEx.Angle(expected, rig.Shaver.LocalRotation) < 0.05f);
    }

    [Fact]
    public void With_height_and_angle_off_only_the_side_offset_is_ever_written()
    {
        var begin = MathEx.Euler(5, 0, 0);
        using var rig = new Rig(start: new Vector3(0f, 0.2f, 0.3f), begin: begin);
        rig.Drag(60f);
        rig.Drag(-20f);
        rig.Game.Step(10);
        Assert.Equal(0.2f, rig.Shaver.LocalPosition.Y, 6);
        Assert.Equal(0.3f, rig.Shaver.LocalPosition.Z, 6);
        Assert.True(MathEx.Angle(begin, rig.Shaver.LocalRotation) < 1e-3f);
    }

    [Fact]
    public void A_destroyed_mover_leaves_the_movement_event()
    {
        using var rig = new Rig();
        rig.Mover.Object.Scene!.Destroy(rig.Mover);
        rig.Game.Step();
        rig.Drag(50f);
        Assert.Equal(0f, rig.Shaver.LocalPosition.X, 6);
        Assert.Equal(0, rig.Game.Runtime.Log.ErrorCount);
    }
}
