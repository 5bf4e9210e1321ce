/*
 * Checks how the follow camera moves towards its socket, how CameraRigStart places it there at
 * once, and how LookToPlayer turns an object. The follow tests get a headless host, a camera and a
 * socket from Make, then move the socket and step the host frame by frame. Position and rotation
 * have separate flags and are damped separately, so most tests switch on just the part they look
 * at. The expected numbers rest on frames of 1/60 second and a damping time of 0.9.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class CameraRigTests
{
    /// <summary>
    /// Camera and socket both start at the origin without rotation. The caller owns the returned
    /// host and must dispose of it, which the tests do with a using on the first tuple item.
    /// </summary>
    private static (HeadlessHost, SocketFollowCamera, Transform) Make(bool position, bool rotation)
    {
        var host = new HeadlessHost();
        SocketFollowCamera cam = null!;
        Transform socket = null!;
        host.LoadScene("s", s =>
        {
            socket = s.CreateObject("socket").Transform;
            cam = s.CreateObject("camera").AddComponent<SocketFollowCamera>();
            cam.socket = socket;
            cam.followPosition = position;
            cam.followRotation = rotation;
        });
        return (host, cam, socket);
    }

    // Values of the critically damped step (T 0.9, 1/60 s frames) from rest at 0 towards 10.
    [Theory]
    [InlineData(1, 0.0064602)]
    [InlineData(2, 0.0256548)]
    [InlineData(3, 0.0566498)]
    [InlineData(60, 6.5032841)]
    public void Position_follows_the_socket_by_smooth_damp(int frames, double expectedX)
    {
        var (host, cam, socket) = Make(true, false);
        using var _ = host;
        socket.Position = new Vector3(10, 0, 0);
        // The socket is turned as well, although rotation following is off, so the identity check
        // below shows that the flag is respected.
        socket.Rotation = MathEx.Euler(0, 90, 0);
        host.Step(frames);
        // The first frame closes 0.00064602 of the gap of 10, which gives 0.0064602. Later frames
        // cover more because the velocity builds up.
        Assert.Equal(expectedX, cam.Transform.Position.X, 4);
        Assert.Equal(Quaternion.Identity, cam.Transform.Rotation);
    }

    [Fact]
    public void Rotation_damps_each_component_on_its_own()
    {
        var (host, cam, socket) = Make(false, true);
        using var _ = host;
        var target = MathEx.Euler(0, 90, 0);
        socket.Rotation = target;
        host.Step(1);
        // One step from rest moves each component 0.000646 of its gap (the factor of the theory above for T 0.9).
        const float f = 0.00064602f;
        // Y moves from 0 towards 0.7071 and W from 1 towards 0.7071, each by the same fraction of
        // its own gap. The result is no longer of unit length, hence the normalising.
        var expected = Quaternion.Normalize(new Quaternion(0f, target.Y * f, 0f, 1f + (target.W - 1f) * f));
        Assert.True(MathEx.Angle(expected, cam.Transform.Rotation) < 0.01f);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        // Five seconds is more than five times the damping time, so the camera has all but
        // arrived.
        host.Step(300);
        Assert.True(MathEx.Angle(target, cam.Transform.Rotation) < 0.5f);
    }

    [Fact]
    public void Flags_off_hold_the_camera_and_switching_back_on_resumes_with_the_kept_velocity()
    {
        var (host, cam, socket) = Make(true, true);
        using var _ = host;
        socket.Position = new Vector3(10, 0, 0);
        // Half a second builds up a velocity of about 8 units a second towards +x, which the last
        // part of the test relies on.
        host.Step(30);
        cam.followPosition = cam.followRotation = false;
        var held = cam.Transform.Position;
        // The socket is moved and turned far away while both flags are off, so any leak of the
        // target into the camera would show.
        socket.Position = new Vector3(-50, 3, 2);
        socket.Rotation = MathEx.Euler(40, 0, 0);
        host.Step(30);
        Assert.Equal(held, cam.Transform.Position);
        Assert.Equal(Quaternion.Identity, cam.Transform.Rotation);

        // The kept velocity still points towards +x: the first step back on goes on moving that way.
        socket.Position = new Vector3(10, 0, 0);
        cam.followPosition = true;
        host.Step(1);
        // The kept velocity carries the camera about 0.13 in one frame. From rest it would cover
        // less than 10 × 0.000646 = 0.0065, so 0.05 tells the two apart.
        Assert.True(cam.Transform.Position.X - held.X > 0.05f);
    }

    [Fact]
    public void A_target_of_opposite_sign_never_breaks_the_rotation()
    {
        var (host, cam, socket) = Make(false, true);
        using var _ = host;
        var q = MathEx.Euler(10, 20, 0);
        cam.Transform.Rotation = q;
        // The same orientation with every sign flipped: each component is damped through zero.
        socket.Rotation = Quaternion.Negate(q);
        // Makes sure the transform kept the flipped sign. Had it been turned back to q, there
        // would be nothing to damp and the loop would prove nothing.
        Assert.True(socket.Rotation.W < 0f);
        // Two seconds of frames take the components past the halfway point, at about frame 45,
        // where they come close to zero and normalising is most delicate. The orientation is
        // checked on each frame.
        for (int i = 0; i < 120; i++)
        {
            host.Step(1);
            var r = cam.Transform.Rotation;
            Assert.False(float.IsNaN(r.W));
            Assert.True(MathEx.Angle(q, r) < 0.5f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_opens_with_the_camera_on_its_socket_instead_of_gliding_in(bool withStart)
    {
        using var host = new HeadlessHost();
        SocketFollowCamera cam = null!;
        Transform socket = null!;
        host.LoadScene("s", s =>
        {
            socket = s.CreateObject("socket").Transform;
            socket.SetPositionAndRotation(new Vector3(4f, 2f, -3f), MathEx.Euler(20, 40, 0));
            cam = s.CreateObject("camera").AddComponent<SocketFollowCamera>();
            cam.socket = socket;
            cam.followPosition = cam.followRotation = true;
            if (withStart) cam.Object.AddComponent<CameraRigStart>();
        });
        host.Step(1);
        // The camera is authored at the origin, sqrt(4² + 2² + 3²) = 5.39 from the socket. One
        // damped frame hardly shortens that, so without the start the gap stays above 4.
        float gap = Vector3.Distance(socket.Position, cam.Transform.Position);
        if (withStart)
        {
            Assert.True(gap < 1e-4f, $"{gap} from the socket on the first frame");
            Assert.True(MathEx.Angle(socket.Rotation, cam.Transform.Rotation) < 0.01f);
        }
        else Assert.True(gap > 4f, "without the start the camera glides in from where it was authored");
    }

    [Fact]
    public void A_camera_start_without_a_socket_leaves_the_camera_where_it_is()
    {
        using var host = new HeadlessHost();
        SocketFollowCamera cam = null!;
        host.LoadScene("s", s =>
        {
            cam = s.CreateObject("camera").AddComponent<SocketFollowCamera>();
            cam.Transform.Position = new Vector3(1f, 2f, 3f);
            cam.Object.AddComponent<CameraRigStart>();
        });
        host.Step(2);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam.Transform.Position);
        // The missing socket must also pass without an error in the log, not only without
        // movement.
        Assert.Equal(0, host.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void Look_to_player_turns_towards_the_razor()
    {
        using var host = new HeadlessHost();
        LookToPlayer look = null!;
        Transform razor = null!;
        host.LoadScene("s", s =>
        {
            razor = s.CreateObject("razor").Transform;
            razor.Position = new Vector3(3, 0, 3);
            look = s.CreateObject("prop").AddComponent<LookToPlayer>();
            look.shaver = razor;
        });
        host.Step(1);
        // The prop stands at the origin, so the direction to the razor is (1, 0, 1) normalised. A
        // dot product above 0.9999 allows an error of less than one degree.
        Assert.True(Vector3.Dot(look.Transform.Forward, Vector3.Normalize(new Vector3(1, 0, 1))) > 0.9999f);
    }
}
