using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RazorRun.Engine;

/// <summary>
/// The many shapes of one static surface (a mesh's triangles) as a single entry of a guard surface tree, with a
/// bounding volume tree of its own built in one go: listing a body of ten thousand triangles one by one into the
/// surface tree took longer than the rest of its build. A ray cast through it finds the nearest shape hit as the
/// surface tree would: past its start, short of the limit it is given, among the shapes the path may cross.
/// </summary>
internal sealed class SurfaceGroup : IDynamicTreeProxy, IRayCastable, IUpdatableBoundingBox
{
    private const int LeafSize = 4;
    // Boxes a little larger than the shapes', so a ray grazing a shape's box is never lost to rounding.
    private const float Margin = 1e-4f;

    private readonly RigidBodyShape[] _shapes;
    private readonly Func<RigidBodyShape, bool> _mayCross;
    private readonly Func<float> _limit;
    private readonly int[] _order;
    private readonly JVector[] _centres;
    private JBoundingBox[] _boxes = [];
    // A leaf holds _count shapes from _first on in _order; an inner node's left child follows it, its right child is _first.
    private int[] _first = [], _count = [];
    private int _nodes;
    private readonly int[] _stack = new int[64];
    private JBoundingBox _box;

    /// <param name="shapes">The surface's shapes, standing where they are to stay.</param>
    /// <param name="mayCross">Whether the path being checked may cross a shape (a cheap look that spares the exact test).</param>
    /// <param name="limit">Hits at or past this hit parameter are of no use to the path being checked.</param>
    public SurfaceGroup(IReadOnlyList<RigidBodyShape> shapes, Func<RigidBodyShape, bool> mayCross, Func<float> limit)
    {
        _shapes = new RigidBodyShape[shapes.Count];
        for (int i = 0; i < _shapes.Length; i++) _shapes[i] = shapes[i];
        _mayCross = mayCross;
        _limit = limit;
        _order = new int[_shapes.Length];
        _centres = new JVector[_shapes.Length];
        Build();
    }

    public int NodePtr { get; set; }
    int Jitter2.DataStructures.IPartitionedSetIndex.SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => _box;

    /// <summary>The body stands somewhere else: its shapes' boxes and the tree over them are worked out again.</summary>
    public void UpdateWorldBoundingBox(float dt = 0f)
    {
        foreach (var s in _shapes) s.UpdateWorldBoundingBox(dt);
        Build();
    }

    private void Build()
    {
        int n = _shapes.Length;
        for (int i = 0; i < n; i++)
        {
            _order[i] = i;
            var b = _shapes[i].WorldBoundingBox;
            _centres[i] = 0.5f * (b.Min + b.Max);
        }
        int most = Math.Max(1, 2 * n); // every leaf holds a shape at least
        if (_boxes.Length < most)
        {
            _boxes = new JBoundingBox[most];
            _first = new int[most];
            _count = new int[most];
        }
        _nodes = 0;
        if (n == 0)
        {
            _box = new JBoundingBox(JVector.Zero, JVector.Zero);
            return;
        }
        BuildNode(0, n, 0);
        _box = _boxes[0];
    }

    // Built once a body, far too seldom for the runtime to get round to compiling it optimised.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private int BuildNode(int start, int end, int depth)
    {
        int node = _nodes++;
        var box = _shapes[_order[start]].WorldBoundingBox;
        var lo = _centres[_order[start]];
        var hi = lo;
        for (int i = start + 1; i < end; i++)
        {
            var b = _shapes[_order[i]].WorldBoundingBox;
            box.Min = JVector.Min(box.Min, b.Min);
            box.Max = JVector.Max(box.Max, b.Max);
            lo = JVector.Min(lo, _centres[_order[i]]);
            hi = JVector.Max(hi, _centres[_order[i]]);
        }
        var margin = new JVector(Margin, Margin, Margin);
        _boxes[node] = new JBoundingBox(box.Min - margin, box.Max + margin);
        // The traversal's stack holds one entry a level: a tree deeper than it splits no further.
        if (end - start <= LeafSize || depth >= 60)
        {
            _first[node] = start;
            _count[node] = end - start;
            return node;
        }
        // Split at the middle of the longest side of the centres' box; all centres in one place: split in half.
        var size = hi - lo;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        float middle = 0.5f * (Axis(lo, axis) + Axis(hi, axis));
        int mid = start;
        for (int i = start; i < end; i++)
        {
            if (!(Axis(_centres[_order[i]], axis) < middle)) continue;
            (_order[i], _order[mid]) = (_order[mid], _order[i]);
            mid++;
        }
        if (mid == start || mid == end) mid = (start + end) / 2;
        _count[node] = 0;
        BuildNode(start, mid, depth + 1);
        _first[node] = BuildNode(mid, end, depth + 1);
        return node;
    }

    private static float Axis(in JVector v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        if (_nodes == 0) return false;
        float best = _limit();
        bool hit = false;
        int top = 0;
        _stack[top++] = 0;
        while (top > 0)
        {
            int node = _stack[--top];
            if (!Crosses(_boxes[node], origin, direction, best)) continue;
            int count = _count[node];
            if (count == 0)
            {
                _stack[top++] = _first[node];
                _stack[top++] = node + 1;
                continue;
            }
            for (int i = _first[node], end = _first[node] + count; i < end; i++)
            {
                var shape = _shapes[_order[i]];
                if (!_mayCross(shape)) continue;
                if (!shape.RayCast(origin, direction, out var n, out float at) || !(at > 0f) || !(at < best)) continue;
                best = at;
                normal = n;
                hit = true;
            }
        }
        lambda = best;
        return hit;
    }

    // Whether the ray meets the box at a parameter from 0 up to (not including) the limit.
    private static bool Crosses(in JBoundingBox box, in JVector origin, in JVector direction, float limit)
    {
        float near = 0f, far = limit;
        return Slab(box.Min.X, box.Max.X, origin.X, direction.X, ref near, ref far)
            && Slab(box.Min.Y, box.Max.Y, origin.Y, direction.Y, ref near, ref far)
            && Slab(box.Min.Z, box.Max.Z, origin.Z, direction.Z, ref near, ref far);
    }

    private static bool Slab(float min, float max, float origin, float direction, ref float near, ref float far)
    {
        if (MathF.Abs(direction) < 1e-12f) return origin >= min && origin <= max;
        float inv = 1f / direction;
        float t0 = (min - origin) * inv, t1 = (max - origin) * inv;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > near) near = t0;
        if (t1 < far) far = t1;
        return near <= far;
    }
}
