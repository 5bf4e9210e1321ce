using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Rendering;

public class CameraTests
{
    private static (HeadlessHost Host, Camera Camera) Setup(Vector3 position, Vector3 euler)
    {
        var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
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
