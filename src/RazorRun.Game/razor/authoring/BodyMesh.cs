using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Builds a smooth procedural body when the level loads: its render mesh with soft skin colours, and a mesh collider
/// on the layer "Body" that the razor rides on.
/// </summary>
public class BodyMesh : Component, IBuildAhead
{
    public BodyShape shape = BodyShape.LIMB;
    /// <summary>Limb: the centre line through these local points.</summary>
    [Limit(MaxLength = 256)] public Vector3[] points = { Vector3.Zero, new(0f, 0f, 10f) };
    /// <summary>Limb: radii spread evenly from the start of the centre line to its end.</summary>
    [Limit(0, ContentLimits.MaxSize, AboveMin = true, MaxLength = 256)] public float[] radii = { 0.5f, 0.4f };
    /// <summary>Limb: the cross-section's stretch sideways and upwards.</summary>
    [Limit(0, 100, AboveMin = true)] public Vector2 crossScale = Vector2.One;
    /// <summary>Ellipsoid: semi-axes. Panel and chest: width, thickness and length.</summary>
    [Limit(0, ContentLimits.MaxSize, AboveMin = true)] public Vector3 size = new(1.5f, 0.8f, 2.5f);
    /// <summary>Panel and chest: how far the top falls towards the sides.</summary>
    public float bend = 0.15f;
    /// <summary>Panel and chest: depth of the groove along the middle.</summary>
    public float groove = 0.03f;
    /// <summary>Chest: height of the two mounds either side of the groove.</summary>
    public float mounds = 0.12f;
    [Limit(MinRings, MaxRings)] public int rings = 56;
    [Limit(MinSegments, MaxSegments)] public int segments = 120;
    /// <summary>
    /// The collider's share of the drawn mesh's segments along the body (0.1 to 1); around the body, where it curves,
    /// it is coarser by only half as much. Thrown strands are tested against every collider triangle near them, so a
    /// coarser collider keeps a burst of hair cheap; at one half its faces stay within half a strand's thickness of
    /// the drawn skin.
    /// </summary>
    public float colliderDetail = 0.5f;
    public Color skinColor = new(0.96f, 0.79f, 0.69f, 1f);
    public Color blushColor = new(0.95f, 0.66f, 0.60f, 1f);
    /// <summary>Wear the skin and blush of the zone's palette instead of the colours above, where the scene has one.</summary>
    public bool zoneSkin;
    public float colorVariation = 0.05f;
    public float blotchSize = 0.7f;
    public int seed = 1;
    public Material? material;

    internal const int MinRings = 6, MaxRings = 512, MinSegments = 4, MaxSegments = 1024;

    private MeshBuffers? _buffers;
    private TriangleSurface? _surface;
    private int _surfaceVersion = -1;

    /// <summary>The generated vertex data (built on first use).</summary>
    public MeshBuffers Buffers { get { Build(); return _buffers!; } }

    /// <summary>The body's triangles in world space, for load-time placement of paths, hair and pimples.</summary>
    public TriangleSurface Surface
    {
        get
        {
            Build();
            if (_surface == null || _surfaceVersion != Transform.Version)
            {
                _surface = new TriangleSurface(_buffers!, Transform.LocalToWorld);
                _surfaceVersion = Transform.Version;
            }
            return _surface;
        }
    }

    protected override void Awake() => Build();

    private void Build()
    {
        if (_buffers != null) return;
        BodyInputs.Check(this);
        if (zoneSkin) TakeZoneSkin();
        var built = BodyCache.GetOrBuild(BodyCache.KeyOf(this, Object.Name), BuildNew);
        _buffers = built.Buffers;

        var renderer = GetComponent<MeshRenderer>() ?? Object.AddComponent<MeshRenderer>();
        renderer.mesh = built.Mesh;
        // Vertex colours carry the skin; the material only shapes the light.
        renderer.material ??= material ?? new Material(Color.White) { name = "skin", specular = 0.12f, rim = 0.3f };

        Object.Layer = Layers.Body;
        // Into the physics go thousands of triangles, a step of the load each (at once outside a load); whatever
        // places itself on the body meanwhile needs only the mesh.
        ContinueLoad(() =>
        {
            var collider = GetComponent<MeshCollider>() ?? Object.AddComponent<MeshCollider>();
            collider.SetMesh(built.Solid.positions, built.Solid.indices);
            return false;
        });
        ContinueLoad(() =>
        {
            BuildSkin(built);
            return false;
        });
    }

    // The meshes and rings of this body's values, as the cache keeps them: its shape (perhaps built ahead), painted.
    private BodyCache.Built BuildNew()
    {
        var shaped = BodyCache.GetOrBuildShape(BodyCache.ShapeKeyOf(this), ShapeBuilder());
        var m = new MeshBuffers { positions = shaped.Buffers.positions, normals = shaped.Buffers.normals, indices = shaped.Buffers.indices };
        BodyGeometry.PaintSkin(m, ToVector(skinColor), ToVector(blushColor), colorVariation, blotchSize, seed);
        var colors = new Color[m.colors.Length];
        for (int i = 0; i < colors.Length; i++) colors[i] = new Color(m.colors[i].X, m.colors[i].Y, m.colors[i].Z, 1f);
        var mesh = new Mesh(Object.Name);
        mesh.SetData(m.positions, m.indices, m.normals, colors);
        var solid = ReferenceEquals(shaped.Solid, shaped.Buffers) ? m : shaped.Solid;
        return new BodyCache.Built(m, mesh, solid, shaped.Rings);
    }

    /// <summary>Starts this body's shape on a worker thread while its scene is read ahead; its paint waits for the
    /// zone's colours, which only its scene's load knows.</summary>
    void IBuildAhead.BuildAhead()
    {
        if (!BodyInputs.Sound(this)) return; // its load reports the values and builds the defaults
        BodyCache.BuildShapeAhead(BodyCache.ShapeKeyOf(this), ShapeBuilder());
    }

    // The build of this body's shape from a copy of its values: nothing it reads can change under a worker thread.
    private Func<BodyCache.Shape> ShapeBuilder()
    {
        var v = new BodyMesh
        {
            shape = shape,
            points = (Vector3[])points.Clone(),
            radii = (float[])radii.Clone(),
            crossScale = crossScale,
            size = size,
            bend = bend,
            groove = groove,
            mounds = mounds,
            rings = rings,
            segments = segments,
            colliderDetail = colliderDetail,
        };
        return v.BuildShape;
    }

    private BodyCache.Shape BuildShape()
    {
        var m = Generate(rings, segments);
        var solid = ColliderMesh() ?? m;
        int along = ColliderSegments();
        BodyRings.Rings? hull = shape switch
        {
            BodyShape.LIMB => BodyRings.Limb(points, radii, crossScale, along),
            BodyShape.ELLIPSOID => BodyRings.Ellipsoid(size, along),
            _ => null,
        };
        return new BodyCache.Shape(m, solid, hull);
    }

    // What shaved strands land on, on a layer of its own (see LevelPhysics): the rings a limb or an ellipsoid is
    // lofted through, which a strand meets in a few cheap steps instead of against dozens of triangles; a panel's
    // groove and mounds are no loft of convex rings, so it keeps the collider's mesh. A chest's mounds are more than
    // the coarser mesh follows (it strays a couple of strand widths from the drawn skin there): its strands land on
    // the drawn mesh itself.
    private void BuildSkin(BodyCache.Built built)
    {
        var skin = Scene.CreateObject("Skin", Transform);
        skin.Layer = LevelPhysics.SkinLayer;
        if (built.Rings is { } rings) skin.AddComponent<RingHullCollider>().SetRings(rings.Centres, rings.AxesA, rings.AxesB);
        else if (shape == BodyShape.CHEST) skin.AddComponent<MeshCollider>().SetMesh(built.Buffers.positions, built.Buffers.indices);
        else skin.AddComponent<MeshCollider>().SetMesh(built.Solid.positions, built.Solid.indices);
    }

    private int ColliderSegments() =>
        colliderDetail < 1f ? Math.Max(4, (int)MathF.Round(segments * Math.Max(colliderDetail, 0.1f))) : segments;

    // The skin is painted into the vertices once, so the zone must be known when the body is built: the zoning
    // manager has to come before the body in the scene.
    private void TakeZoneSkin()
    {
        if (!ZoningManager.TryGetZoneColor(Colors.SKIN, out var skin))
        {
            Log.Warning("[BODY] zoneSkin is set but no zone palette with a skin colour is ready; the authored skin is used.");
            return;
        }
        skinColor = skin;
        if (ZoningManager.TryGetZoneColor(Colors.BLUSH, out var blush)) blushColor = blush;
    }

    private MeshBuffers Generate(int around, int along) => shape switch
    {
        BodyShape.ELLIPSOID => BodyGeometry.Ellipsoid(size, around, along),
        BodyShape.PANEL => BodyGeometry.Panel(size.X, size.Y, size.Z, bend, groove, around, along),
        BodyShape.CHEST => BodyGeometry.Panel(size.X, size.Y, size.Z, bend, groove, around, along, mounds),
        _ => BodyGeometry.Limb(points, radii, crossScale, around, along),
    };

    // The coarser mesh the collider is made of, or null when it is the drawn one. Its ring count stays a multiple
    // of four, so the line along the top (where paths run) is the middle of faces there too, never an edge.
    private MeshBuffers? ColliderMesh()
    {
        if (!(colliderDetail < 1f)) return null; // full detail, or not a number
        float detail = Math.Max(colliderDetail, 0.1f);
        int around = Math.Max(8, (int)MathF.Round(rings * (1f + detail) / 8f) * 4);
        int along = Math.Max(4, (int)MathF.Round(segments * detail));
        return around >= rings && along >= segments ? null : Generate(around, along);
    }

    private static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);
}
