using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Plants hair strands on a body within a corridor around the razor's path when the level loads. Each strand is
/// what the razor shaves: tagged "Hair", a kinematic body with a trigger capsule, drawn with one mesh and one
/// material shared by the whole field.
/// </summary>
public class HairField : Component, IRunReport
{
    public BodyMesh? body;
    public SplinePath? path;
    [Limit(0, MaxCount)] public int count = 4000;
    /// <summary>Half the corridor's width, across the path.</summary>
    public float halfWidth = 0.45f;
    /// <summary>Where along the path hair starts and ends (world units; 0 for the end: the whole path).</summary>
    public float from = 0.4f;
    public float to;
    public float length = 0.11f;
    /// <summary>Relative spread of the length (0.3: ±30 %).</summary>
    public float lengthJitter = 0.3f;
    public float thickness = 0.008f;
    public Color color = new(0.17f, 0.11f, 0.08f, 1f);
    /// <summary>Take the hair colour of the zone's palette instead of <see cref="color"/>, where the scene has one.</summary>
    public bool zoneColor;
    /// <summary>Relative spread of the strands' brightness.</summary>
    public float colorJitter = 0.25f;
    /// <summary>Degrees the strands lean back against the direction of travel.</summary>
    public float lean = 35f;
    public float leanJitter = 20f;
    /// <summary>Radius of each strand's trigger capsule (world units), wider than the strand so the razor catches it.</summary>
    public float triggerRadius = 0.005f;
    public int seed = 1;
    public Material? material;
    /// <summary>Seconds a shaved strand stays in the world before it is put away (0: for good).</summary>
    public float shavedLifetime = 0.5f;
    /// <summary>Most shaved strands in the air at once; beyond it the oldest are put away early (0: no limit).
    /// Keeps a dense patch from costing more physics than the frame can spare.</summary>
    [Limit(0, MaxCount)] public int maxFlying = 150;

    /// <summary>Most strands one field plants; a level holds a few thousand, and each is a body in the physics.</summary>
    public const int MaxCount = 20000;

    private int _planted;
    private SceneObject[] _strands = Array.Empty<SceneObject>();
    private float[] _shavedAt = Array.Empty<float>();
    private Dictionary<SceneObject, int> _indexOf = new(ReferenceEqualityComparer.Instance);
    private Action<SceneObject>? _onShaved;
    // Shaved strands in the order they were noticed, oldest first: a ring over the strand indices.
    private int[] _flying = Array.Empty<int>();
    private int _flyingHead, _flyingCount;

    /// <summary>Strands planted when the level loaded.</summary>
    public int PlantedCount => _planted;

    protected override void Awake()
    {
        if (body == null || path == null)
        {
            Log.Error("[HAIR] HairField needs body and path; no hair is planted.");
            return;
        }
        if (zoneColor)
        {
            if (ZoningManager.TryGetZoneColor(Colors.HAIR, out var zoned)) color = zoned;
            else Log.Warning("[HAIR] zoneColor is set but no zone palette with a hair colour is ready; the authored colour is used.");
        }
        if (count is < 0 or > MaxCount)
        {
            Log.Error($"[HAIR] HairField.count: {count} is out of range [0, {MaxCount}]; {MaxCount} are planted at most.");
            count = Math.Clamp(count, 0, MaxCount);
        }
        path.GetComponent<PathOnBody>()?.Drape();
        var spots = HairPlanter.Plant(body.Surface, path, halfWidth, from, to, count, seed);
        var rng = new RandomSource(seed * 7919 + 13);

        var mesh = StrandMesh();
        var mat = material ?? new Material(Color.White) { name = "hair", specular = 0.35f, rim = 0.15f, ribbon = true };
        // The strand mesh is a ribbon: drawn any other way it would show its edge.
        if (!mat.ribbon)
        {
            mat = mat.Clone();
            mat.ribbon = true;
        }

        // The strand's local y runs along it; its capsule covers the upper part so it does not sit in the skin.
        // Planted a batch at a time as the load goes on, so that a switch made over frames spreads the field out.
        _strands = new SceneObject[spots.Count];
        float rLocal = triggerRadius / MathF.Max(thickness, 1e-5f);
        int next = 0;
        ContinueLoad(() =>
        {
            int end = Math.Min(next + PlantBatch, spots.Count);
            for (; next < end; next++) _strands[next] = PlantStrand(spots[next], rng, mesh, mat, rLocal);
            if (next < spots.Count) return true;
            Planted();
            return false;
        });
    }

    // Strands one step of the load plants: a few milliseconds' worth.
    private const int PlantBatch = 400;

    private SceneObject PlantStrand(in HairPlanter.Spot s, RandomSource rng, Mesh mesh, Material mat, float rLocal)
    {
        var back = -s.PathTangent;
        back -= Vector3.Dot(back, s.Normal) * s.Normal;
        if (back.LengthSquared() < 1e-8f) back = Vector3.Cross(s.Normal, Vector3.UnitX);
        back = Vector3.Normalize(back);
        float tilt = (lean + rng.Range(-leanJitter, leanJitter)) * MathEx.Deg2Rad;
        float azimuth = rng.Range(-0.6f, 0.6f);
        var axis = Vector3.Normalize(Vector3.Cross(s.Normal, back));
        axis = Vector3.Transform(axis, Quaternion.CreateFromAxisAngle(s.Normal, azimuth));
        var dir = Vector3.Transform(s.Normal, Quaternion.CreateFromAxisAngle(axis, tilt));
        var rot = Quaternion.CreateFromAxisAngle(dir, rng.Range(0f, MathF.Tau)) * MathEx.FromToRotation(Vector3.UnitY, dir);

        var go = Scene.CreateObject("Hair", Transform);
        // Built asleep and woken once whole: its body then makes its trigger capsule once, as authored here,
        // rather than a default one that the first physics step would have to build again.
        go.SetActive(false);
        go.Tag = "Hair";
        go.Transform.SetPositionAndRotation(s.Position - s.Normal * 0.004f, rot);
        float len = length * (1f + rng.Range(-lengthJitter, lengthJitter));
        go.Transform.LocalScale = new Vector3(thickness, len, thickness);

        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = mat;
        float k = 1f + rng.Range(-colorJitter, colorJitter);
        r.color = new Color(Math.Clamp(color.r * k, 0f, 1f), Math.Clamp(color.g * k, 0f, 1f), Math.Clamp(color.b * k, 0f, 1f), 1f);

        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var cap = go.AddComponent<CapsuleCollider>();
        cap.isTrigger = true;
        cap.direction = 1;
        cap.radius = rLocal;
        cap.height = 0.7f;
        cap.center = new Vector3(0f, 0.62f, 0f);
        go.SetActive(true);
        return go;
    }

    private void Planted()
    {
        _planted = _strands.Length;
        _shavedAt = new float[_strands.Length];
        _flying = new int[_strands.Length];
        _indexOf = new Dictionary<SceneObject, int>(_strands.Length, ReferenceEqualityComparer.Instance);
        for (int i = 0; i < _strands.Length; i++) _indexOf[_strands[i]] = i;
        if (_planted < count) Log.Warning($"[HAIR] planted {_planted} of {count} strands (the corridor holds no more skin).");
    }

    /// <summary>
    /// The drawn strand: a camera-facing ribbon, as long, as thick and as bent as the round strand of 35 triangles
    /// (<see cref="PrimitiveGeometry.Strand"/>) it replaces and lit as round: a tapered strip of three triangles near
    /// the camera, one triangle beyond <paramref name="farDistance"/>. Only drawing reads it; the strand's capsule is
    /// its own.
    /// </summary>
    public static Mesh StrandMesh(float farDistance = FarStrandDistance)
    {
        var far = new Mesh("hair (far)");
        var one = PrimitiveGeometry.StrandRibbon(0, 0.35f, 0.08f);
        far.SetData(one.positions, one.indices, one.normals);
        var strip = PrimitiveGeometry.StrandRibbon(1, 0.35f, 0.08f);
        var mesh = new Mesh("hair") { Far = far, FarDistance = farDistance };
        mesh.SetData(strip.positions, strip.indices, strip.normals);
        return mesh;
    }

    /// <summary>Camera distance (world units) beyond which a strand is a few pixels wide and one triangle will do.</summary>
    public const float FarStrandDistance = 2.0f;

    protected override void OnEnable()
    {
        _onShaved ??= Noticed;
        ShaverBehaviour.StrandShaved += _onShaved;
    }

    protected override void OnDisable()
    {
        if (_onShaved != null) ShaverBehaviour.StrandShaved -= _onShaved;
    }

    // A razor knocked a strand off: if it is one of ours, it is in the air from now on.
    internal void Noticed(SceneObject strand)
    {
        if (!_indexOf.TryGetValue(strand, out int i) || _shavedAt[i] != 0f) return;
        _shavedAt[i] = Time.Time;
        _flying[(_flyingHead + _flyingCount) % _flying.Length] = i;
        _flyingCount++;
    }

    // Shaved strands are free bodies tumbling over the skin. Once one has flown for its lifetime (or too many are in
    // the air) it is put away: hidden, and turned into a resting trigger that nothing listens to, so it drops out of
    // the simulation and the broad phase altogether. Its body stays in the world (taking thousands of bodies out
    // over a level would cost more than leaving them), so a level's cost follows the strands in the air, not how
    // much hair it holds or the razor ever shaved.
    protected override void Update()
    {
        if (shavedLifetime <= 0f) return;
        float now = Time.Time;
        while (_flyingCount > 0)
        {
            int i = _flying[_flyingHead];
            bool tooMany = maxFlying > 0 && _flyingCount > maxFlying;
            if (!tooMany && now - _shavedAt[i] < shavedLifetime) break;
            _flyingHead = _flyingHead + 1 == _flying.Length ? 0 : _flyingHead + 1;
            _flyingCount--;
            _shavedAt[i] = -1f;
            if (!_strands[i].IsDestroyed) PutAway(_strands[i]);
        }
    }

    /// <summary>True once a shaved strand has been put away (hidden and out of the simulation).</summary>
    public static bool IsPutAway(SceneObject strand) => strand.GetComponent<MeshRenderer>() is { Enabled: false };

    private static void PutAway(SceneObject strand)
    {
        var renderer = strand.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
        var collider = strand.GetComponent<Collider>();
        if (collider != null) collider.isTrigger = true;
        // Without its rigid body the strand is a static trigger where it lies.
        var body = strand.GetComponent<Rigidbody>();
        if (body != null) body.Enabled = false;
    }

    public void Fill(IDictionary<string, object> outcome) => RunReports.Add(outcome, "hairTotal", _planted);
}
