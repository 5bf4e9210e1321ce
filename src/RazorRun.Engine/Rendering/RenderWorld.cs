namespace RazorRun.Engine;

/// <summary>
/// What there is to draw in one runtime: enabled renderers grouped by (mesh, material), skinned renderers,
/// cameras, lights and particle systems. Components register themselves when enabled; a backend reads the lists.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<SkinnedMeshRenderer> _skinned = new();
    private readonly List<RenderBatch> _batches = new();
    private readonly Dictionary<(Mesh, Material?), RenderBatch> _batchByKey = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<ParticleSystem> _particles = new();

    /// <summary>Plain (not skinned) renderers; skinned ones are in <see cref="SkinnedRenderers"/>.</summary>
    public int RendererCount => _renderers.Count;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<SkinnedMeshRenderer> SkinnedRenderers => _skinned;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<DirectionalLight> Lights => _lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>Batches as of the last <see cref="Refresh"/>; some may be empty.</summary>
    public IReadOnlyList<RenderBatch> Batches => _batches;

    public int BatchCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _batches.Count; i++) if (_batches[i].Count > 0) n++;
            return n;
        }
    }

    /// <summary>Live particles over every system.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _particles.Count; i++) n += _particles[i].ParticleCount;
            return n;
        }
    }

    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++) if (_cameras[i].Object.CompareTag(Camera.MainCameraTag)) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The first enabled light, or null (a backend then uses a soft default).</summary>
    public DirectionalLight? MainLight => _lights.Count > 0 ? _lights[0] : null;

    internal void Add(MeshRenderer r)
    {
        if (r is SkinnedMeshRenderer s)
        {
            if (!_skinned.Contains(s)) _skinned.Add(s);
            return;
        }
        if (r.WorldSlot >= 0) return;
        r.WorldSlot = _renderers.Count;
        _renderers.Add(r);
        Place(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (r is SkinnedMeshRenderer s) { _skinned.Remove(s); return; }
        if (r.WorldSlot < 0) return;
        Unplace(r);
        int slot = r.WorldSlot, last = _renderers.Count - 1;
        _renderers[slot] = _renderers[last];
        _renderers[slot].WorldSlot = slot;
        _renderers.RemoveAt(last);
        r.WorldSlot = -1;
    }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(DirectionalLight l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(DirectionalLight l) => _lights.Remove(l);
    internal void Add(ParticleSystem p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    /// <summary>
    /// Moves renderers whose mesh or material field changed since they were placed into the right batch and drops
    /// empty batches. Call once per drawn frame; it allocates only when a new (mesh, material) pair appears.
    /// </summary>
    public void Refresh()
    {
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var b = r.Batch;
            if (b != null && ReferenceEquals(b.Mesh, r.mesh) && ReferenceEquals(b.Material, r.material)) continue;
            Unplace(r);
            Place(r);
        }
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            if (b.Count > 0) continue;
            _batchByKey.Remove((b.Mesh, b.Material));
            _batches[i] = _batches[^1];
            _batches.RemoveAt(_batches.Count - 1);
        }
    }

    private void Place(MeshRenderer r)
    {
        if (r.mesh == null) return;
        var key = (r.mesh, r.material);
        if (!_batchByKey.TryGetValue(key, out var batch))
        {
            batch = new RenderBatch(r.mesh, r.material);
            _batchByKey[key] = batch;
            _batches.Add(batch);
        }
        r.Batch = batch;
        r.BatchSlot = batch.Items.Count;
        batch.Items.Add(r);
    }

    private static void Unplace(MeshRenderer r)
    {
        var b = r.Batch;
        if (b == null) return;
        var items = b.Items;
        int slot = r.BatchSlot, last = items.Count - 1;
        items[slot] = items[last];
        items[slot].BatchSlot = slot;
        items.RemoveAt(last);
        r.Batch = null;
        r.BatchSlot = -1;
    }
}
