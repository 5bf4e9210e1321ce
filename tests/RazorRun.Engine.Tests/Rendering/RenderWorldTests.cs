/*
 * Checks how RenderWorld groups the mesh renderers of a scene loaded in a HeadlessHost, how
 * skinned renderers track their blend shape weights, and what a spawned copy inherits. The
 * batching test changes plain fields and object state after the first Refresh, then calls Refresh
 * again before reading batches, so its expectations describe the world as of the latest refresh.
 * Each test builds its own host and fetches that host's RenderWorld service, so no renderer
 * carries over between tests.
 */
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void Renderers_sharing_mesh_and_material_batch_together_and_follow_field_changes()
    {
        using var host = new HeadlessHost();
        var mesh = Primitives.CreateCapsule();
        var hair = new Material(Color.Black);
        var skin = new Material(Color.White);
        var rs = new List<MeshRenderer>();
        host.LoadScene("s", s =>
        {
            for (int i = 0; i < 4; i++)
            {
                var r = s.CreateObject("h" + i).AddComponent<MeshRenderer>();
                r.mesh = mesh;
                r.material = hair;
                rs.Add(r);
            }
        });
        var world = host.Runtime.Service<RenderWorld>();
        world.Refresh();
        Assert.Equal(1, world.BatchCount);
        Assert.Equal(4, world.Batches[0].Count);

        rs[0].material = skin;
        rs[1].Object.SetActive(false);
        host.Scene.Destroy(rs[2].Object);
        // Three edits touch three of the four renderers: rs[0] moves to the skin batch, rs[1] is
        // inactive and rs[2] is destroyed. That leaves rs[0] and rs[3], two renderers in two
        // batches.
        world.Refresh();
        Assert.Equal(2, world.BatchCount);
        Assert.Equal(2, world.RendererCount);
        Assert.Contains(world.Batches, b => b.Material == skin && b[0] == rs[0]);
        Assert.Contains(world.Batches, b => b.Material == hair && b[0] == rs[3]);

        rs[1].Object.SetActive(true);
        world.Refresh();
        Assert.Equal(3, world.RendererCount);
    }

    [Fact]
    public void Skinned_renderers_are_listed_apart_and_re_skin_only_when_a_weight_changes()
    {
        using var host = new HeadlessHost();
        SkinnedMeshRenderer smr = null!;
        var mesh = Primitives.CreateSphere();
        // The shape needs one delta per vertex. It is the mesh's only shape, so index 0 is valid
        // below and index 5 is not.
        mesh.AddBlendShape("swollen", new System.Numerics.Vector3[mesh.VertexCount]);
        host.LoadScene("s", s =>
        {
            smr = s.CreateObject("pimple").AddComponent<SkinnedMeshRenderer>();
            smr.mesh = mesh;
        });
        var world = host.Runtime.Service<RenderWorld>();
        world.Refresh();
        Assert.Equal(0, world.BatchCount);
        Assert.Single(world.SkinnedRenderers);

        int v0 = smr.WeightsVersion;
        smr.SetBlendShapeWeight(0, 120f);
        smr.SetBlendShapeWeight(0, 120f);
        smr.SetBlendShapeWeight(5, 10f);
        // Three calls give one version step: 0 to 120 is a change, the repeated 120 is not, and
        // the unknown index 5 is ignored and reads back as 0. The 120 is also kept as given, not
        // clamped to 100.
        Assert.Equal(v0 + 1, smr.WeightsVersion);
        Assert.Equal(120f, smr.GetBlendShapeWeight(0));
        Assert.Equal(0f, smr.GetBlendShapeWeight(5));
    }

    [Fact]
    public void A_spawned_copy_keeps_mesh_material_and_tint_and_registers_itself()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("strand");
        var r = template.AddComponent<MeshRenderer>();
        r.mesh = Primitives.Get("capsule");
        r.material = new Material(Color.Black);
        r.color = Color.Red;
        host.LoadScene("s", _ => { });
        var copy = host.Scene.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(r.mesh, copy.mesh);
        Assert.Same(r.material, copy.material);
        Assert.Equal(Color.Red, copy.color);
        // A count of 1 means that the copy registered and the template, which lives outside the
        // scene, did not.
        Assert.Equal(1, host.Runtime.Service<RenderWorld>().RendererCount);
    }
}
