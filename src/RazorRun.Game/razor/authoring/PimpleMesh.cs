/*
 * Builds three domes from different height profiles and stores the swollen and burst ones as
 * per-vertex differences from the resting one. This works because all three share Rings and
 * Segments, so vertex i is the same point of the bump in each. Colours come from the resting shape
 * alone.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Builds a pimple's mesh on its skinned renderer: a red bump with two blend shapes, 0 swollen and 1 burst.</summary>
public class PimpleMesh : Component
{
    public float radius = 0.055f;
    public float height = 0.022f;
    public Color rimColor = new(0.93f, 0.45f, 0.42f, 1f);
    public Color centreColor = new(0.86f, 0.18f, 0.20f, 1f);
    public Color headColor = new(1f, 0.93f, 0.72f, 1f);

    private const int Rings = 7, Segments = 20;

    protected override void Awake()
    {
        var smr = GetComponent<SkinnedMeshRenderer>() ?? Object.AddComponent<SkinnedMeshRenderer>();
        // A mesh that already has both shapes is kept, along with its material.
        if (smr.mesh != null && smr.mesh.BlendShapeCount >= 2) return;
        float h = height;
        var rest = PrimitiveGeometry.Dome(radius, Rings, Segments, f => h * MathF.Pow(MathF.Max(0f, 1f - f * f), 1.5f));
        var swollen = PrimitiveGeometry.Dome(radius * 1.15f, Rings, Segments, f => h * 3.2f * MathF.Pow(MathF.Max(0f, 1f - f * f), 0.7f));
        // A crater inside a raised ring: about -0.1 h in the middle (0.35 - 0.45), 0.76 h near f =
        // 0.62 and almost 0 at the rim.
        var burst = PrimitiveGeometry.Dome(radius * 1.35f, Rings, Segments, f =>
            h * (0.35f * (1f - f * f) - 0.45f * MathF.Exp(-f * f / 0.08f) + 0.55f * MathF.Exp(-(f - 0.62f) * (f - 0.62f) / 0.02f)));

        var colors = new Color[rest.VertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            var p = rest.positions[i];
            float f = MathF.Sqrt(p.X * p.X + p.Z * p.Z) / radius;
            var c = Color.Lerp(centreColor, rimColor, Math.Clamp(f * f, 0f, 1f));
            // With 7 rings only the middle vertex and the first ring (f = 0.14, about half
            // blended) take the head colour; the second, at 0.286, is already past it.
            colors[i] = f < 0.28f ? Color.Lerp(headColor, c, f / 0.28f) : c;
        }
        var mesh = new Mesh("pimple");
        mesh.SetData(rest.positions, rest.indices, rest.normals, colors);
        mesh.AddBlendShape("swollen", Delta(swollen.positions, rest.positions), Delta(swollen.normals, rest.normals));
        mesh.AddBlendShape("burst", Delta(burst.positions, rest.positions), Delta(burst.normals, rest.normals));
        smr.mesh = mesh;
        smr.material ??= new Material(Color.White) { name = "pimple", specular = 0.55f, rim = 0.2f };
    }

    private static Vector3[] Delta(Vector3[] shape, Vector3[] rest)
    {
        var d = new Vector3[rest.Length];
        for (int i = 0; i < d.Length; i++) d[i] = shape[i] - rest[i];
        return d;
    }
}
