using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

public class TunnellingTests
{
    [Theory]
    [InlineData(0.01f, 0.1f, 12f)]
    [InlineData(0.02f, 0.2f, 20f)]
    [InlineData(0.03f, 0.3f, 30f)]
    public void Small_fast_strands_dropped_on_a_body_mesh_stay_outside(float radius, float length, float speed)
    {
        using var host = PhysicsFixture.Host();
        var body = host.Scene.CreateObject("Body");
        var (v, i) = PhysicsFixture.SphereMesh(2f, 40, 60);
        body.AddComponent<MeshCollider>().SetMesh(v, i);
        var random = new System.Random(7);
        var strands = new List<SceneObject>();
        for (int n = 0; n < 40; n++)
        {
            var s = host.Scene.CreateObject("Strand" + n);
            var dir = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, 1f, (float)random.NextDouble() - 0.5f));
            s.Transform.Position = dir * 3f;
            s.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 6, (float)random.NextDouble() * 6, 0);
            var c = s.AddComponent<CapsuleCollider>();
            c.radius = radius;
            c.height = length;
            var rb = s.AddComponent<Rigidbody>();
            rb.velocity = -dir * speed;
            rb.angularVelocity = new Vector3(20, 0, 10);
            strands.Add(s);
        }
        host.Step(100);
        foreach (var s in strands)
            Assert.True(s.Transform.Position.Length() > 2f - radius - 0.02f, $"{s.Name} at {s.Transform.Position} (|p| {s.Transform.Position.Length()})");
    }
}
