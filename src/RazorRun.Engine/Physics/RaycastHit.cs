using System.Numerics;

namespace RazorRun.Engine;

/// <summary>What a ray cast met: the world point, the surface normal there, the distance from the origin and the collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public readonly SceneObject Object => collider.Object;
    public readonly Transform Transform => collider.Transform;
    public readonly Rigidbody? Rigidbody => collider.AttachedRigidbody;
}
