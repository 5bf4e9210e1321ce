using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Builds a small smooth shape for its object's renderer when the level loads (razor parts, props, markers).</summary>
public class ProceduralMesh : Component
{
    public PrimitiveKind kind = PrimitiveKind.BOX;
    /// <summary>Box and sphere: the full size. Cone: base diameter (x) and height (y).</summary>
    [Limit(0, ContentLimits.MaxSize)] public Vector3 size = Vector3.One;
    /// <summary>Box: how round its edges are (up to half the smallest side).</summary>
    public float roundness = 0.05f;
    [Limit(0, 64)] public int detail = 6;
    public Color color = Color.White;
    public float specular = 0.4f;
    public float rim = 0.3f;
    public Color emission = Color.Black;

    protected override void Awake()
    {
        Mesh mesh;
        if (kind == PrimitiveKind.CONE)
        {
            // Standing on the object's origin, tip up.
            var cone = new MeshBuilder();
            cone.Cone(size.X * 0.5f, 0f, size.Y, Math.Max(detail * 3, 12));
            mesh = cone.Build(Object.Name);
        }
        else
        {
            var b = kind == PrimitiveKind.SPHERE
                ? PrimitiveGeometry.RoundedBox(size, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.5f, Math.Max(detail, 6))
                : PrimitiveGeometry.RoundedBox(size, roundness, Math.Max(detail, 2));
            mesh = new Mesh(Object.Name);
            mesh.SetData(b.positions, b.indices, b.normals);
        }
        var renderer = GetComponent<MeshRenderer>() ?? Object.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = new Material(color) { name = Object.Name, specular = specular, rim = rim, emission = emission };
    }
}
