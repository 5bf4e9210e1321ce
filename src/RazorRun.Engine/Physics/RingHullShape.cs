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
        // Each ring's furthest reach along the direction is its centre's plus the length of the direction seen in the
        // ring's plane: the point itself is worked out for the furthest ring only.
        int best = 0;
        float bestReach = float.NegativeInfinity, bx = 0f, by = 0f, bn = 0f;
        for (int i = 0; i < _c.Length; i++)
        {
            float x = JVector.Dot(_a[i], direction), y = JVector.Dot(_b[i], direction);
            float n = MathF.Sqrt(x * x + y * y);
            float reach = JVector.Dot(_c[i], direction) + n;
            if (!(reach > bestReach)) continue;
            bestReach = reach;
            best = i;
            bx = x;
            by = y;
            bn = n;
        }
        result = bn < 1e-12f ? _c[best] : _c[best] + (bx / bn) * _a[best] + (by / bn) * _b[best];
    }

    public override void GetCenter(out JVector point) => point = 0.5f * (_c[0] + _c[^1]);
}
