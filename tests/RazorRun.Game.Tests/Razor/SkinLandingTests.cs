using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class SkinLandingTests
{
    // Shaved strands thrown at a body's skin several times as fast as a razor throws them, spinning, land on it or
    // bounce off: none ends up inside or under the body.
    [Theory]
    [InlineData(BodyShape.LIMB)]
    [InlineData(BodyShape.ELLIPSOID)]
    [InlineData(BodyShape.PANEL)]
    [InlineData(BodyShape.CHEST)]
    public void Strands_thrown_at_the_skin_land_on_it_and_none_passes_through(BodyShape shape)
    {
        using var host = new HeadlessHost();
        BodyMesh body = null!;
        var strands = new List<Rigidbody>();
        host.LoadScene("s", s =>
        {
            s.CreateObject("physics").AddComponent<LevelPhysics>();
            body = s.CreateObject("body").AddComponent<BodyMesh>();
            body.shape = shape;
            body.points = new[] { new Vector3(0f, 0f, -3f), new Vector3(0f, 0.05f, 0f), new Vector3(0f, 0f, 3f) };
            body.radii = new[] { 0.6f, 0.5f, 0.4f };
            body.size = shape is BodyShape.PANEL or BodyShape.CHEST ? new Vector3(2.4f, 0.7f, 8f) : new Vector3(2f, 0.95f, 4f);
            for (int i = 0; i < 40; i++)
            {
                var o = s.CreateObject("strand");
                o.Layer = LevelPhysics.ShavedHairLayer;
                o.Transform.Position = new Vector3(-0.1f + 0.005f * i, 1.2f, -1f + 0.05f * i);
                o.Transform.LocalScale = new Vector3(0.008f, 0.11f, 0.008f);
                var cap = o.AddComponent<CapsuleCollider>();
                cap.radius = 0.625f;
                cap.height = 0.7f;
                cap.center = new Vector3(0f, 0.62f, 0f);
                strands.Add(o.AddComponent<Rigidbody>());
            }
        });
        foreach (var rb in strands)
        {
            rb.AddForce(new Vector3(0f, -2f, 0f), ForceMode.VelocityChange);
            rb.AddTorque(new Vector3(12f, 0f, 4f), ForceMode.VelocityChange);
        }
        host.Step(120);
        var skin = body.Surface;
        int lying = 0;
        foreach (var rb in strands)
        {
            var p = rb.Transform.Position;
            // A strand that rolled off over the side has no skin above or below it.
            if (!skin.Raycast(new Vector3(p.X, 3f, p.Z), -Vector3.UnitY, 6f, out var top, out _)) continue;
            Assert.True(p.Y > top.Y - 0.004f, $"a strand passed through the skin: at {p}, the skin at {top.Y}");
            if (p.Y < top.Y + 0.05f) lying++;
        }
        Assert.True(lying >= 10, $"only {lying} of {strands.Count} strands lie on the skin");
    }
}
