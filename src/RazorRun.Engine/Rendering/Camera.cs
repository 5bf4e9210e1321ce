using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// A perspective view from its object along the forward axis (+Z), up along +Y. Screen points are pixels of
/// <see cref="Runtime.Screen"/> from the bottom-left corner, y up; their z is the depth in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>
    /// Screens narrower than this shape (width / height) widen the vertical field of view so that they see as far to
    /// the sides as a screen of this shape does; wider screens keep <see cref="fieldOfView"/>. 0 keeps it on every screen.
    /// </summary>
    public float narrowestAspect;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;

    /// <summary>The background is a vertical gradient from the top colour to the bottom colour.</summary>
    public Color backgroundTop = new(0.74f, 0.86f, 0.98f, 1f);
    public Color backgroundBottom = new(0.99f, 0.86f, 0.90f, 1f);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main(Runtime runtime) => runtime.Service<RenderWorld>().MainCamera;

    protected override void OnEnable() => Runtime.Service<RenderWorld>().Add(this);
    protected override void OnDisable() => Runtime.Service<RenderWorld>().Remove(this);

    /// <summary>The vertical field of view in degrees drawn on a screen of <paramref name="aspect"/> (width / height).</summary>
    public float FieldOfViewFor(float aspect)
    {
        float fov = Math.Clamp(fieldOfView, 1f, 179f);
        if (!(narrowestAspect > 0f) || !float.IsFinite(narrowestAspect) || !(aspect > 0f) || aspect >= narrowestAspect) return fov;
        float half = MathF.Atan(MathF.Tan(fov * 0.5f * MathEx.Deg2Rad) * narrowestAspect / aspect);
        return Math.Clamp(2f * half * MathEx.Rad2Deg, 1f, 179f);
    }

    /// <summary>World to view space (row vectors): x right, y up, looking down −Z as GPUs expect.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var rot = t.Rotation;
            var r = Vector3.Transform(Vector3.UnitX, rot);
            var u = Vector3.Transform(Vector3.UnitY, rot);
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            var p = t.Position;
            // The world is left-handed (+Z forward, +X right); the view flips Z into the GPU's right-handed space.
            return new Matrix4x4(
                r.X, u.X, -f.X, 0f,
                r.Y, u.Y, -f.Y, 0f,
                r.Z, u.Z, -f.Z, 0f,
                -Vector3.Dot(p, r), -Vector3.Dot(p, u), Vector3.Dot(p, f), 1f);
        }
    }

    /// <summary>View to clip space (row vectors), depth mapped to −1..1 as OpenGL expects.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float n = MathF.Max(1e-4f, nearClipPlane);
        float fa = MathF.Max(n * 1.0001f, farClipPlane);
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 1f;
        float fov = FieldOfViewFor(aspect) * MathEx.Deg2Rad;
        float k = 1f / MathF.Tan(fov * 0.5f);
        return new Matrix4x4(
            k / aspect, 0f, 0f, 0f,
            0f, k, 0f, 0f,
            0f, 0f, (fa + n) / (n - fa), -1f,
            0f, 0f, 2f * fa * n / (n - fa), 0f);
    }

    /// <summary>Pixel position (bottom-left origin, y up) and depth along the view axis of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Runtime.Screen;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(screen.Aspect));
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        // Points behind the camera still get a finite position (mirrored), as callers only read z to tell.
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * screen.Width, (clip.Y / w * 0.5f + 0.5f) * screen.Height, depth);
    }

    /// <summary>The world point at a pixel position and a depth (its z) in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var ray = ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return Transform.Position + ray.Direction * (screenPoint.Z / MathF.Max(cos, 1e-6f));
    }

    /// <summary>A ray from the camera through a pixel (bottom-left origin, y up), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = Runtime.Screen;
        float nx = screenPoint.X / screen.Width * 2f - 1f;
        float ny = screenPoint.Y / screen.Height * 2f - 1f;
        float tan = MathF.Tan(FieldOfViewFor(screen.Aspect) * MathEx.Deg2Rad * 0.5f);
        var t = Transform;
        var rot = t.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(new Vector3(nx * tan * screen.Aspect, ny * tan, 1f), rot));
        float cos = Vector3.Dot(dir, Vector3.Transform(Vector3.UnitZ, rot));
        return new Ray(t.Position + dir * (nearClipPlane / cos), dir);
    }

    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
}
