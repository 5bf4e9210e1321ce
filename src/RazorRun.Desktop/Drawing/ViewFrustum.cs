using System.Numerics;

namespace RazorRun.Desktop.Drawing;

/// <summary>
/// The six planes of what a camera sees, taken from its view × projection matrix, for throwing away instances that
/// cannot reach the screen before they are sent to the GPU. Planes face inwards and are normalised, so a sphere test
/// is one dot product per plane.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a row-vector view × projection matrix (clip = world × matrix) with clip depth −w … w.</summary>
    public ViewFrustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalise(w + x);
        _right = Normalise(w - x);
        _bottom = Normalise(w + y);
        _top = Normalise(w - y);
        _near = Normalise(w + z);
        _far = Normalise(w - z);
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes (it may still be off screen when true).</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var c = new Vector4(centre, 1f);
        float r = -radius;
        return Vector4.Dot(_left, c) >= r && Vector4.Dot(_right, c) >= r && Vector4.Dot(_bottom, c) >= r
            && Vector4.Dot(_top, c) >= r && Vector4.Dot(_near, c) >= r && Vector4.Dot(_far, c) >= r;
    }

    private static Vector4 Normalise(Vector4 plane)
    {
        float len = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return len > 1e-12f ? plane / len : plane;
    }
}
