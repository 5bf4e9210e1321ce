using System.Numerics;
using Raylib_cs;
using RazorRun.Engine;
using EngineColor = RazorRun.Engine.Color;
using EngineMaterial = RazorRun.Engine.Material;
using EngineMesh = RazorRun.Engine.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace RazorRun.Desktop.Drawing;

/// <summary>
/// Draws a runtime's 3D world: the main camera's background gradient, then every batch of renderers that share a
/// mesh and a material in one instanced call, skinned meshes, and particles as camera-facing squares. Instances whose
/// bounding sphere lies outside the camera's view are left out of their batch's call, and those beyond their mesh's
/// far distance are drawn with its cheaper stand-in in a second call.
/// Needs an open window. A steady frame allocates no managed memory.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly LitShader _shader;
    private RlMaterial _material;
    // Ribbon materials' own shader, lit per corner; the surface shader draws them too when this one is not usable.
    private readonly LitShader _ribbonShader;
    private readonly bool _ribbons;
    private RlMaterial _ribbonMaterial;
    private readonly Dictionary<EngineMesh, GpuMesh> _static = new();
    private readonly Dictionary<SkinnedMeshRenderer, GpuMesh> _skinned = new();
    private readonly List<EngineMesh> _evictMeshes = new();
    private readonly List<SkinnedMeshRenderer> _evictSkinned = new();
    private readonly EngineMesh _quad = Primitives.CreateQuad();
    private readonly EngineMaterial _unlitDefault = new() { lit = false };
    private readonly EngineMaterial _litDefault = new();
    private Matrix4x4[] _instances = new Matrix4x4[1024];
    private int _frame;
    private ViewFrustum _frustum;

    public SceneRenderer()
    {
        _shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _ribbonShader = LitShader.Ribbon();
        _ribbons = _ribbonShader.IsUsable;
        _ribbonMaterial = Raylib.LoadMaterialDefault();
        _ribbonMaterial.Shader = _ribbons ? _ribbonShader.Shader : _shader.Shader;
    }

    /// <summary>Instanced draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn in the last frame.</summary>
    public int Instances { get; private set; }

    /// <summary>Instances of the last frame's batches left out because they were out of view.</summary>
    public int Culled { get; private set; }

    /// <summary>Instances of the last frame drawn with their mesh's far stand-in.</summary>
    public int FarInstances { get; private set; }

    public bool IsUsable => _shader.IsUsable;

    public static readonly EngineColor DefaultTop = new(0.74f, 0.86f, 0.98f, 1f);
    public static readonly EngineColor DefaultBottom = new(0.99f, 0.86f, 0.90f, 1f);

    /// <summary>Draws the world as the main camera sees it into the current framebuffer of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        _frame++;
        DrawCalls = 0;
        Instances = 0;
        Culled = 0;
        FarInstances = 0;
        var world = runtime.Service<RenderWorld>();
        world.Refresh();
        var cam = world.MainCamera;
        Raylib.DrawRectangleGradientV(0, 0, width, height, ToRl(cam?.backgroundTop ?? DefaultTop), ToRl(cam?.backgroundBottom ?? DefaultBottom));
        if (cam != null && _shader.IsUsable)
        {
            float aspect = height == 0 ? 1f : (float)width / height;
            _frustum = new ViewFrustum(cam.ViewMatrix * cam.ProjectionMatrix(aspect));
            Begin3D(cam, aspect);
            SetLights(world, cam);
            DrawBatches(world, cam.Transform.Position);
            DrawSkinned(world);
            DrawParticles(world, cam);
            End3D();
        }
        if (_frame % 120 == 0) Evict();
    }

    private static void Begin3D(Engine.Camera cam, float aspect)
    {
        // BeginMode3D sets up the matrix stacks and depth test; the matrices are then replaced with the engine camera's own.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix(aspect)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        Rlgl.EnableBackfaceCulling();
    }

    private static void End3D() => Raylib.EndMode3D();

    private void SetLights(RenderWorld world, Engine.Camera cam)
    {
        var light = world.MainLight;
        Vector3 dir, col, sky, ground;
        if (light != null)
        {
            dir = light.Direction;
            col = Rgb(light.color) * light.intensity;
            sky = Rgb(light.ambientColor);
            ground = Rgb(light.groundAmbientColor);
        }
        else
        {
            dir = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
            col = new Vector3(0.85f, 0.82f, 0.78f);
            sky = new Vector3(0.5f, 0.52f, 0.58f);
            ground = new Vector3(0.36f, 0.3f, 0.3f);
        }
        _shader.SetScene(dir, col, sky, ground, cam.Transform.Position);
        if (_ribbons) _ribbonShader.SetScene(dir, col, sky, ground, cam.Transform.Position);
    }

    private void DrawBatches(RenderWorld world, Vector3 eye)
    {
        var batches = world.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            int count = batch.Count;
            if (count == 0) continue;
            var gpu = Static(batch.Mesh);
            if (gpu == null) continue;
            var mat = batch.Material ?? _litDefault;
            var (centre, radius) = LocalBounds(batch.Mesh, mat.ribbon);
            // Far instances fill the array from its end, near ones from its start.
            var far = batch.Mesh.Far is { } f ? Static(f) : null;
            float farSq = far == null ? float.PositiveInfinity : batch.Mesh.FarDistance * batch.Mesh.FarDistance;
            if (far != null)
            {
                var (farCentre, farRadius) = LocalBounds(batch.Mesh.Far!, mat.ribbon);
                radius = MathF.Max(radius, Vector3.Distance(centre, farCentre) + farRadius);
            }
            EnsureInstances(count);
            int n = 0, nFar = 0;
            for (int i = 0; i < count; i++)
            {
                var r = batch[i];
                var m = r.Transform.LocalToWorld;
                if (!_frustum.Sees(Vector3.Transform(centre, m), radius * MaxScale(m))) continue;
                if (Vector3.DistanceSquared(m.Translation, eye) > farSq) _instances[count - 1 - nFar++] = Pack(m, r.color);
                else _instances[n++] = Pack(m, r.color);
            }
            Culled += count - n - nFar;
            FarInstances += nFar;
            if (n > 0) Submit(gpu, mat, 0, n);
            if (nFar > 0) Submit(far!, mat, count - nFar, nFar);
        }
    }

    // A sphere around the mesh in its own space. A ribbon turns about its axis, so its width may point anywhere
    // across it: the sphere takes the widest vertex on every side of the axis.
    internal static (Vector3 Centre, float Radius) LocalBounds(EngineMesh mesh, bool ribbon)
    {
        var min = mesh.BoundsMin;
        var max = mesh.BoundsMax;
        if (ribbon)
        {
            float w = MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X));
            min = new Vector3(-w, min.Y, min.Z - w);
            max = new Vector3(w, max.Y, max.Z + w);
        }
        return ((min + max) * 0.5f, (max - min).Length() * 0.5f);
    }

    // The longest of the matrix' axes: how much a sphere grows under it.
    private static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void DrawSkinned(RenderWorld world)
    {
        var list = world.SkinnedRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.mesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            if (!_skinned.TryGetValue(r, out var gpu) || gpu.SourceVersion != mesh.Version || !gpu.Fits(mesh))
            {
                gpu?.Dispose();
                gpu = new GpuMesh(mesh, dynamic: true);
                _skinned[r] = gpu;
            }
            gpu.LastUsedFrame = _frame;
            if (gpu.WeightsVersion != r.WeightsVersion)
            {
                gpu.WeightsVersion = r.WeightsVersion;
                gpu.UpdateBlend(mesh, r.blendShapeWeights);
            }
            _instances[0] = Pack(r.Transform.LocalToWorld, r.color);
            Submit(gpu, r.material ?? _litDefault, 1);
        }
    }

    private void DrawParticles(RenderWorld world, Engine.Camera cam)
    {
        var systems = world.ParticleSystems;
        var facing = Matrix4x4.CreateFromQuaternion(cam.Transform.Rotation);
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            var particles = ps.Particles;
            if (particles.Length == 0) continue;
            var gpu = Static(ps.mesh ?? _quad);
            if (gpu == null) continue;
            EnsureInstances(particles.Length);
            bool local = !ps.worldSpace;
            var toWorld = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
            var orient = ps.mesh == null ? facing : Matrix4x4.Identity;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                var m = Matrix4x4.CreateScale(ps.SizeOf(p)) * orient;
                m.Translation = pos;
                _instances[i] = Pack(m, ps.ColorOf(p));
            }
            Submit(gpu, ps.material ?? _unlitDefault, particles.Length);
        }
    }

    private void Submit(GpuMesh gpu, EngineMaterial mat, int count) => Submit(gpu, mat, 0, count);

    private void Submit(GpuMesh gpu, EngineMaterial mat, int first, int count)
    {
        var c = mat.color;
        bool own = mat.ribbon && _ribbons;
        (own ? _ribbonShader : _shader).SetSurface(new Vector4(c.r, c.g, c.b, c.a), Rgb(mat.emission), mat.lit, mat.specular, mat.rim, mat.ribbon);
        fixed (Matrix4x4* p = _instances) Raylib.DrawMeshInstanced(gpu.Mesh, own ? _ribbonMaterial : _material, p + first, count);
        DrawCalls++;
        Instances += count;
    }

    /// <summary>Raylib wants column-major matrices; the tint rides in the otherwise unused last column.</summary>
    internal static Matrix4x4 Pack(Matrix4x4 world, EngineColor tint)
    {
        world.M14 = tint.r;
        world.M24 = tint.g;
        world.M34 = tint.b;
        return Matrix4x4.Transpose(world);
    }

    /// <summary>The GPU copy of a shared mesh, uploaded on first use and again after the mesh changes.</summary>
    internal GpuMesh? Static(EngineMesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return null;
        if (!_static.TryGetValue(mesh, out var gpu) || gpu.SourceVersion != mesh.Version)
        {
            gpu?.Dispose();
            gpu = new GpuMesh(mesh, dynamic: false);
            _static[mesh] = gpu;
        }
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    /// <summary>The raylib material that carries the lit shader (for side-by-side measurements).</summary>
    internal RlMaterial RaylibMaterial => _material;
    internal LitShader Shader => _shader;
    internal RlMaterial RibbonMaterial => _ribbonMaterial;
    internal LitShader RibbonShader => _ribbons ? _ribbonShader : _shader;

    private void EnsureInstances(int count)
    {
        if (_instances.Length >= count) return;
        Array.Resize(ref _instances, Math.Max(count, _instances.Length * 2));
    }

    // Meshes unused for a while (an unloaded scene's) give their GPU memory back.
    private void Evict()
    {
        foreach (var (mesh, gpu) in _static)
            if (_frame - gpu.LastUsedFrame > EvictAfterFrames) _evictMeshes.Add(mesh);
        foreach (var m in _evictMeshes) { _static[m].Dispose(); _static.Remove(m); }
        _evictMeshes.Clear();
        foreach (var (r, gpu) in _skinned)
            if (_frame - gpu.LastUsedFrame > EvictAfterFrames) _evictSkinned.Add(r);
        foreach (var r in _evictSkinned) { _skinned[r].Dispose(); _skinned.Remove(r); }
        _evictSkinned.Clear();
    }

    private static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    internal static RlColor ToRl(EngineColor c) => new(EngineColor.ToByte(c.r), EngineColor.ToByte(c.g), EngineColor.ToByte(c.b), EngineColor.ToByte(c.a));

    public void Dispose()
    {
        foreach (var g in _static.Values) g.Dispose();
        foreach (var g in _skinned.Values) g.Dispose();
        _static.Clear();
        _skinned.Clear();
        // The maps array came from raylib's allocator; its default texture is raylib's, the shader ours.
        if (_material.Maps != null) Raylib.MemFree(_material.Maps);
        if (_ribbonMaterial.Maps != null) Raylib.MemFree(_ribbonMaterial.Maps);
        _material = default;
        _ribbonMaterial = default;
        _shader.Dispose();
        _ribbonShader.Dispose();
    }
}
