using System.Numerics;

namespace RazorRun.Engine;

/// <summary>Sunlight shining along its object's forward axis, with the scene's ambient light.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = new(1f, 0.95f, 0.88f, 1f);
    public float intensity = 0.78f;

    /// <summary>Light from the sky side (normals facing up) and from the ground side (facing down).</summary>
    public Color ambientColor = new(0.46f, 0.45f, 0.5f, 1f);
    public Color groundAmbientColor = new(0.42f, 0.3f, 0.28f, 1f);

    /// <summary>The direction the light travels in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => Runtime.Service<RenderWorld>().Add(this);
    protected override void OnDisable() => Runtime.Service<RenderWorld>().Remove(this);
}
