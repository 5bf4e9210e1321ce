/*
 * Checks how far PerspCamScaler moves a camera when the screen's height-to-width ratio differs
 * from that of baseSize. Build loads a one-camera scene on a headless host of the given screen
 * size, and the tests compare the camera's position with its start at (1, 2, 3). No frame is
 * stepped, so the move has to be done by the time LoadScene returns.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Runner;

public class PerspCamScalerTests
{
    private static (HeadlessHost Host, Transform Camera) Build(int width, int height, Vector2 baseSize, float shiftCo, float yaw = 0f)
    {
        var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        Transform cam = null!;
        host.LoadScene("scaler", s =>
        {
            var o = s.CreateObject("Main Camera");
            o.Transform.Position = new Vector3(1, 2, 3);
            o.Transform.Rotation = MathEx.Euler(0, yaw, 0);
            o.AddComponent<Camera>();
            // The fields below are set after AddComponent, so the scaler must read them later than
            // its own creation.
            var scaler = o.AddComponent<PerspCamScaler>();
            scaler.baseSize = baseSize;
            scaler.shiftCo = shiftCo;
            cam = o.Transform;
        });
        return (host, cam);
    }

    /// <summary>
    /// The shift is (1 − k) × shiftCo, where k is the screen's height/width over the base's, held
    /// to 0.1 to 1.1. A 1080×2400 screen gives k = 1.25, cut to 1.1, so −1; 1920×1080 gives 0.3164,
    /// so +6.836.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1080, 1920, 10f, 0f, 0f)]     // the design's shape
    [InlineData(540, 960, 1080, 1920, 10f, 0f, 0f)]       // only the ratio counts
    [InlineData(1080, 2400, 1080, 1920, 0f, 0f, 0f)]      // no travel set
    [InlineData(1080, 2040, 1080, 1920, 10f, 0f, -0.625f)] // taller: back by (k − 1) × shiftCo
    [InlineData(1080, 2400, 1080, 1920, 10f, 0f, -1f)]    // much taller: as if 1.1 times
    [InlineData(1920, 1080, 1080, 1920, 10f, 0f, 6.8359375f)] // wider: forward
    [InlineData(4000, 100, 1080, 1920, 10f, 0f, 9f)]      // no further forward than 0.9 × shiftCo
    [InlineData(1080, 2400, 1080, 1920, 10f, 90f, -1f)]   // along the camera's own view axis
    public void The_camera_slides_along_its_view_by_the_clamped_aspect_difference(
        int width, int height, float baseW, float baseH, float shiftCo, float yaw, float expectedShift)
    {
        var (host, cam) = Build(width, height, new Vector2(baseW, baseH), shiftCo, yaw);
        using var _ = host;
        var expected = new Vector3(1, 2, 3) + cam.Forward * expectedShift;
        Assert.True(Vector3.Distance(expected, cam.Position) < 1e-4f, $"expected {expected}, got {cam.Position}");
        Assert.True(host.LogSink.Contains(width.ToString(), LogLevel.Info));
    }

    [Fact]
    public void A_design_size_without_area_is_reported_and_leaves_the_camera()
    {
        // With a 1080×1920 base this screen would push the camera back by 1, so an unmoved camera
        // shows that the shift was skipped.
        var (host, cam) = Build(1080, 2400, Vector2.Zero, 10f);
        using var _ = host;
        Assert.Equal(new Vector3(1, 2, 3), cam.Position);
        Assert.True(host.LogSink.Contains("baseSize", LogLevel.Error));
    }
}
