using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RazorRun.Engine;

/// <summary>
/// The convex hull of a few neighbouring flat ellipses (rings), each a centre and two semi-axes: a frustum with
/// elliptic ends, or a cone where a ring is a point. Its support point is found in closed form, so a small shape
/// meets it in a few cheap steps instead of against each of the many triangles a mesh would need for the curve.
/// </summary>
internal sealed class RingHullShape : RigidBodyShape
{
    private readonly JVector[] _c, _a, _b;

    /// <summary>The hull of the given rings (the arrays are the shape's own).</summary>
    public RingHullShape(JVector[] centres, JVector[] axesA, JVector[] axesB)
    {
        _c = centres;
        _a = axesA;
        _b = axesB;
        UpdateWorldBoundingBox();
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        result = RingSupport(_c[0], _a[0], _b[0], direction);
        float best = JVector.Dot(result, direction);
        for (int i = 1; i < _c.Length; i++)
        {
            var p = RingSupport(_c[i], _a[i], _b[i], direction);
            float d = JVector.Dot(p, direction);
            if (d > best) { best = d; result = p; }
        }
    }

    public override void GetCenter(out JVector point) => point = 0.5f * (_c[0] + _c[^1]);

    // The point of the ellipse c + a cos t + b sin t furthest along d.
    private static JVector RingSupport(in JVector c, in JVector a, in JVector b, in JVector d)
    {
        float x = JVector.Dot(a, d), y = JVector.Dot(b, d);
        float n = MathF.Sqrt(x * x + y * y);
        if (n < 1e-12f) return c;
        return c + (x / n) * a + (y / n) * b;
    }
}
