/*
 * Builds the small worlds that physics tests run in, and records what happens in them. A test
 * takes a host, adds bodies or meshes to its scene, steps the host, then reads transforms or a
 * ContactLog placed on the object of interest. The helpers keep no state between calls, so each
 * test owns its host and disposes it. Surfaces come from formulas, which lets a test work out the
 * height or normal it expects.
 */
using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

/// <summary>Records the contact hooks one object receives, as "Enter:other" lines, and each collision's relative velocity.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Trigger and collision hooks share this list in the order they are called, told apart by the
    /// prefixes Enter, Exit, Hit and Part.
    /// </summary>
    public readonly List<string> Lines = new();
    /// <summary>
    /// Grows with Hit and Part lines but not with Enter or Exit, so its indexes match those of
    /// Lines only while no trigger has been heard.
    /// </summary>
    public readonly List<Vector3> Velocities = new();
    /// <summary>
    /// Runs inside the enter hook, after the line is recorded, so a handler may change the touched
    /// body while contacts are being reported.
    /// </summary>
    public Action<ContactLog, Collider>? OnEnter;
    protected override void OnTriggerEnter(Collider other) { Lines.Add("Enter:" + other.Name); OnEnter?.Invoke(this, other); }
    protected override void OnTriggerExit(Collider other) => Lines.Add("Exit:" + other.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("Hit:" + collision.Object.Name);
        Velocities.Add(collision.RelativeVelocity);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        Lines.Add("Part:" + collision.Object.Name);
        Velocities.Add(collision.RelativeVelocity);
    }
}

internal static class PhysicsFixture
{
    /// <summary>A host with one physics step per frame.</summary>
    public static HeadlessHost Host()
    {
        // At 0.02 s a frame, Step(50) plays one second.
        var host = new HeadlessHost { FrameTime = 0.02f };
        host.LoadScene("physics", _ => { });
        return host;
    }

    /// <summary>
    /// Adds no Rigidbody: a caller that wants a moving or kinematic ball adds one itself.
    /// </summary>
    public static SceneObject Sphere(Scene scene, string name, Vector3 at, float radius, bool trigger = false)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return o;
    }

    /// <summary>A standing hair strand: a thin upright kinematic capsule trigger that nothing on it listens to.</summary>
    public static SceneObject Strand(Scene scene, string name, Vector3 at)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<CapsuleCollider>();
        c.radius = 0.02f;
        c.height = 0.2f;
        c.isTrigger = true;
        o.AddComponent<Rigidbody>().isKinematic = true;
        return o;
    }

    public static SceneObject Ground(Scene scene, float y = 0f)
    {
        var o = scene.CreateObject("Ground");
        // The box is 1 thick, so its centre sits half a unit below the wanted surface: y = -3 puts
        // the centre at -3.5 and the top at -3.
        o.Transform.Position = new Vector3(0, y - 0.5f, 0);
        o.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        return o;
    }

    /// <summary>
    /// Stays within 0.2 of zero and is 0 at the origin; tests compare ray hits with it.
    /// </summary>
    public static float Wave(float x, float z) => 0.2f * MathF.Sin(x) * MathF.Cos(z);

    /// <summary>A rolling square surface of triangles around the origin, counter-clockwise seen from above, like skin.</summary>
    public static (Vector3[] Vertices, int[] Indices) WavySurface(float size, int cells)
    {
        // A row of n cells has n + 1 corners, hence the extra one each way.
        var v = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float px = -size / 2 + size * x / cells, pz = -size / 2 + size * z / cells;
                v[z * (cells + 1) + x] = new Vector3(px, Wave(px, pz), pz);
            }
        var idx = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // With cells = 2 the first cell has corners 0, 1, 3 and 4 and gives triangles
                // 0,3,1 and 1,3,4. Going first along +Z and then +X makes the normals point up;
                // swapping two indices would turn the face over.
                int i0 = z * (cells + 1) + x, i1 = i0 + 1, i2 = i0 + cells + 1, i3 = i2 + 1;
                idx.AddRange(new[] { i0, i2, i1, i1, i2, i3 });
            }
        return (v, idx.ToArray());
    }

    /// <summary>A closed sphere of triangles, counter-clockwise seen from outside, like a body mesh.</summary>
    public static (Vector3[] Vertices, int[] Indices) SphereMesh(float radius, int rings, int segments)
    {
        var v = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column repeats the first at a full turn, so the seam needs no wrapped
            // index.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                v.Add(radius * new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)));
            }
        }
        var idx = new List<int>();
        void Tri(int a, int b, int c)
        {
            var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // At the poles a whole ring falls on one point, so one triangle of each quad there has
            // no area and is dropped.
            if (n.LengthSquared() < 1e-12f) return;
            // The sphere is centred on the origin, so the sum of the corners points outward; a
            // normal against it means the winding must be swapped.
            if (Vector3.Dot(n, v[a] + v[b] + v[c]) < 0) (b, c) = (c, b);
            idx.AddRange(new[] { a, b, c });
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int i0 = r * row + s, i1 = i0 + 1, i2 = i0 + row, i3 = i2 + 1;
                Tri(i0, i2, i1);
                Tri(i1, i2, i3);
            }
        return (v.ToArray(), idx.ToArray());
    }
}
