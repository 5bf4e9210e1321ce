using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Rendering;

public class CameraTests
{
    private static (HeadlessHost Host, Camera Camera) Setup(Vector3 position, Vector3 euler, int width = 1080, int height = 1920)
    {
        var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        Camera cam = null!;
        host.LoadScene("s", s =>
        {
            var o = s.CreateObject("cam");
            o.Transform.Position = position;
            o.Transform.EulerAngles = euler;
            cam = o.AddComponent<Camera>();
        });
        return (host, cam);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 540f, 960f, 10f)]
    [InlineData(2f, 0f, 10f, float.NaN, 960f, 10f)]
    [InlineData(0f, -3f, 5f, 540f, float.NaN, 5f)]
    public void World_points_project_to_pixels_from_the_bottom_left_with_their_depth(float x, float y, float z, float px, float py, float depth)
    {
        var (host, cam) = Setup(Vector3.Zero, Vector3.Zero);
        using var _ = host;
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        if (float.IsNaN(px)) Assert.True(p.X > 540f == x > 0f && p.X != 540f);
        else Assert.Equal(px, p.X, 2);
        if (float.IsNaN(py)) Assert.True(p.Y < 960f == y < 0f && p.Y != 960f);
        else Assert.Equal(py, p.Y, 2);
        Assert.Equal(depth, p.Z, 3);
    }

    [Fact]
    public void The_top_edge_of_the_view_is_half_the_field_of_view_up()
    {
        var (host, cam) = Setup(Vector3.Zero, Vector3.Zero);
        using var _ = host;
        cam.fieldOfView = 90f;
        Assert.Equal(1920f, cam.WorldToScreenPoint(new Vector3(0, 4, 4)).Y, 2);
    }

    // A camera made for 9:16 with a 50° view: narrower screens still reach the same sideways edge (the view grows
    // taller), wider ones keep the top edge and see more to the sides; rays agree with the projection either way.
    [Theory]
    [InlineData(1080, 1920, true, true)]
    [InlineData(200, 700, true, false)]
    [InlineData(400, 1600, true, false)]
    [InlineData(1280, 720, false, true)]
    [InlineData(1280, 400, false, true)]
    public void A_narrowest_aspect_keeps_the_sideways_view_on_narrower_screens(int width, int height, bool sidesAtEdge, bool topAtEdge)
    {
        var (host, cam) = Setup(Vector3.Zero, Vector3.Zero, width, height);
        using var _ = host;
        cam.fieldOfView = 50f;
        cam.narrowestAspect = 9f / 16f;
        float tan = MathF.Tan(25f * MathEx.Deg2Rad);
        float side = cam.WorldToScreenPoint(new Vector3(10f * tan * 9f / 16f, 0f, 10f)).X;
        float top = cam.WorldToScreenPoint(new Vector3(0f, 10f * tan, 10f)).Y;
        if (sidesAtEdge) Assert.Equal(width, side, 1);
        else Assert.True(side < width - 1f, $"the reference's side edge at {side} px");
        if (topAtEdge) Assert.Equal(height, top, 1);
        else Assert.True(top < height - 1f, $"the reference's top edge at {top} px");

        var ray = cam.ScreenPointToRay(new Vector2(width * 0.9f, height * 0.2f));
        var back = cam.WorldToScreenPoint(ray.GetPoint(7f));
        Assert.Equal(width * 0.9f, back.X, 1);
        Assert.Equal(height * 0.2f, back.Y, 1);
    }

    [Theory]
    [InlineData(100f, 200f)]
    [InlineData(540f, 960f)]
    [InlineData(1000f, 1800f)]
    public void A_ray_through_a_pixel_projects_back_onto_that_pixel(float px, float py)
    {
        var (host, cam) = Setup(new Vector3(1, 2, -3), new Vector3(20, 30, 5));
        using var _ = host;
        var ray = cam.ScreenPointToRay(new Vector2(px, py));
        var back = cam.WorldToScreenPoint(ray.GetPoint(7f));
        Assert.Equal(px, back.X, 1);
        Assert.Equal(py, back.Y, 1);
        var world = cam.ScreenToWorldPoint(new Vector3(px, py, 6f));
        Assert.Equal(6f, cam.WorldToScreenPoint(world).Z, 3);
    }

    [Fact]
    public void The_main_camera_is_the_one_tagged_main_else_the_first_enabled()
    {
        using var host = new HeadlessHost();
        Camera a = null!, b = null!;
        host.LoadScene("s", s =>
        {
            a = s.CreateObject("a").AddComponent<Camera>();
            b = s.CreateObject("b").AddComponent<Camera>();
        });
        Assert.Same(a, Camera.Main(host.Runtime));
        b.Tag = Camera.MainCameraTag;
        Assert.Same(b, Camera.Main(host.Runtime));
        b.Object.SetActive(false);
        Assert.Same(a, Camera.Main(host.Runtime));
        a.Enabled = false;
        Assert.Null(Camera.Main(host.Runtime));
    }
}
