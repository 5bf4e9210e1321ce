using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RazorRun.Engine;

/// <summary>
/// A smooth surface lofted through a row of elliptic rings in the object's space: ring i is the ellipse
/// <c>centres[i] + cos t · axesA[i] + sin t · axesB[i]</c>, and each pair of neighbouring rings makes one convex
/// piece (their hull). Tubes, capsules and ellipsoids cut into rings this way collide on their true curve, at a
/// cost that follows the pieces near a body rather than the triangles a mesh would need.
/// A body holding one stays static or kinematic, like a mesh.
/// </summary>
public sealed class RingHullCollider : Collider
{
    public Vector3[]? centres;
    public Vector3[]? axesA;
    public Vector3[]? axesB;

    /// <summary>Replaces the rings; a registered collider rebuilds its shapes at once.</summary>
    public void SetRings(Vector3[] ringCentres, Vector3[] ringAxesA, Vector3[] ringAxesB)
    {
        centres = ringCentres;
        axesA = ringAxesA;
        axesB = ringAxesB;
        Body?.World.Sync.Rebuild(Body);
    }

    internal override bool IsMesh => true;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into, Log log)
    {
        var c = centres;
        var a = axesA;
        var b = axesB;
        if (c == null || a == null || b == null || c.Length < 2) return;
        if (a.Length != c.Length || b.Length != c.Length)
        {
            log.Error($"[PHYSICS] '{Object.Path}': RingHullCollider: {c.Length} centres but {a.Length} and {b.Length} axes; it has no collision.");
            return;
        }
        for (int i = 0; i < c.Length; i++)
        {
            if (!Finite(c[i]) || !Finite(a[i]) || !Finite(b[i]))
            {
                log.Error($"[PHYSICS] '{Object.Path}': RingHullCollider: ring {i} is not a number; it has no collision.");
                return;
            }
        }
        // Each piece spans several ring steps and overlaps each neighbour by half of them: a small body sunk a little
        // into the surface is then well inside some piece, which pushes it out through the skin, rather than near
        // the inner end of a thin slice, which would push it along the body into the next.
        int span = Math.Min(PieceSpan, c.Length - 1);
        for (int first = 0; ; first += Math.Max(1, span / 2))
        {
            int n = Math.Min(span + 1, c.Length - first);
            var jc = new Jitter2.LinearMath.JVector[n];
            var ja = new Jitter2.LinearMath.JVector[n];
            var jb = new Jitter2.LinearMath.JVector[n];
            for (int k = 0; k < n; k++)
            {
                jc[k] = PhysicsMath.ToJ(c[first + k] * scale);
                ja[k] = PhysicsMath.ToJ(a[first + k] * scale);
                jb[k] = PhysicsMath.ToJ(b[first + k] * scale);
            }
            into.Add(new RingHullShape(jc, ja, jb));
            if (first + span >= c.Length - 1) break;
        }
    }

    /// <summary>Ring steps one piece spans.</summary>
    public const int PieceSpan = 4;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal override int ShapeSignature() => HashCode.Combine(centres, axesA, axesB);
}
