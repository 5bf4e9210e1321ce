using System.Numerics;

namespace RazorRun.Engine;

/// <summary>Sunlight shining along its object's forward axis, with the scene's ambient light.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = new(1f, 0.97f, 0.92f, 1f);
    public float intensity = 1f;

    /// <summary>Light from the sky side (normals facing up) and from the ground side (facing down).</summary>
    public Color ambientColor = new(0.62f, 0.64f, 0.72f, 1f);
    public Color groundAmbientColor = new(0.45f, 0.38f, 0.36f, 1f);

    /// <summary>The direction the light travels in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => Runtime.Service<RenderWorld>().Add(this);
    protected override void OnDisable() => Runtime.Service<RenderWorld>().Remove(this);
}
