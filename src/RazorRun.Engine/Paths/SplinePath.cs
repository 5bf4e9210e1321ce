using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// A smooth curve through authored control points (centripetal Catmull-Rom, so tight groups of points never loop or cusp),
/// evaluated by distance along it through an arc-length table, with an up direction along the way.
/// Control points are in the object's local space; every evaluation answers in world space.
/// </summary>
public sealed class SplinePath : Component
{
    /// <summary>Control points in local space; the curve passes through each of them.</summary>
    [Limit(MaxLength = 1024)] public Vector3[] points = Array.Empty<Vector3>();

    /// <summary>Optional up vector per control point (local space, same count as <see cref="points"/>); empty: a rotation-minimising frame from <see cref="initialUp"/>.</summary>
    [Limit(MaxLength = 1024)] public Vector3[] ups = Array.Empty<Vector3>();

    /// <summary>Up at the start of the path when no per-point ups are given (local space).</summary>
    public Vector3 initialUp = Vector3.UnitY;

    /// <summary>When on, the last point joins back to the first.</summary>
    public bool closed;

    /// <summary>Arc-length samples per segment; more is smoother speed at a little more memory.</summary>
    public int samplesPerSegment = 24;

    // One cubic per segment: p(t) = ((a t + b) t + c) t + d for t in [0, 1].
    private Vector3[] _a = Array.Empty<Vector3>(), _b = Array.Empty<Vector3>(), _c = Array.Empty<Vector3>(), _d = Array.Empty<Vector3>();
    // Arc-length table: sample k covers segment k / samples at parameter (k % samples) / samples.
    private float[] _cumulative = Array.Empty<float>();
    private Vector3[] _sampleUp = Array.Empty<Vector3>();
    private int _samples;
    private int _segments;
    private float _localLength;
    private Vector3[]? _builtPoints;
    private Vector3[]? _builtUps;
    private int _builtCount = -1;
    private bool _builtClosed;

    protected override void Awake() => Rebuild();

    /// <summary>Length of the path in world units (the object is expected to be scaled uniformly).</summary>
    public float Length { get { EnsureBuilt(); return _localLength * WorldScale; } }

    /// <summary>Length in the object's local units.</summary>
    public float LocalLength { get { EnsureBuilt(); return _localLength; } }

    public int SegmentCount { get { EnsureBuilt(); return _segments; } }

    /// <summary>Rebuilds the curve and its tables; call after editing <see cref="points"/> or <see cref="ups"/> in place.</summary>
    public void Rebuild()
    {
        _builtPoints = points;
        _builtUps = ups;
        _builtCount = points?.Length ?? 0;
        _builtClosed = closed;
        var p = points ?? Array.Empty<Vector3>();
        if (FirstFarPoint(p) is int far)
        {
            // A point at 1e20 would stretch the arc-length table and every evaluation along it past any use.
            var log = (IsAttached ? Object.Scene?.Runtime.Log : null) ?? Runtime.Current?.Log;
            log?.Error($"[PATH] '{(IsAttached ? Object.Path : "(detached)")}': SplinePath.points[{far}]: not a finite point within ±{ContentLimits.MaxCoordinate} units; the path is left empty.");
            p = Array.Empty<Vector3>();
        }
        int n = p.Length;
        _samples = Math.Clamp(samplesPerSegment, 2, 256);
        _segments = n < 2 ? 0 : closed ? n : n - 1;
        int segs = Math.Max(_segments, 1);
        _a = new Vector3[segs]; _b = new Vector3[segs]; _c = new Vector3[segs]; _d = new Vector3[segs];
        if (n == 0) { _a[0] = _b[0] = _c[0] = _d[0] = Vector3.Zero; }
        else if (n == 1) { _a[0] = _b[0] = _c[0] = Vector3.Zero; _d[0] = p[0]; }
        else
        {
            for (int s = 0; s < _segments; s++)
            {
                Vector3 p1 = p[s], p2 = p[(s + 1) % n];
                Vector3 p0 = s > 0 ? p[s - 1] : closed ? p[n - 1] : 2f * p1 - p2;
                Vector3 p3 = s + 2 < n ? p[s + 2] : closed ? p[(s + 2) % n] : 2f * p2 - p1;
                BuildSegment(s, p0, p1, p2, p3);
            }
        }

        int total = segs * _samples + 1;
        _cumulative = new float[total];
        var prev = PointAt(0, 0f);
        float sum = 0f;
        for (int k = 1; k < total; k++)
        {
            var q = SamplePoint(k);
            sum += Vector3.Distance(prev, q);
            _cumulative[k] = sum;
            prev = q;
        }
        _localLength = sum;
        BuildUps(total, p);
    }

    private static int? FirstFarPoint(Vector3[] p)
    {
        for (int i = 0; i < p.Length; i++)
            if (!(MathF.Abs(p[i].X) <= ContentLimits.MaxCoordinate && MathF.Abs(p[i].Y) <= ContentLimits.MaxCoordinate
                && MathF.Abs(p[i].Z) <= ContentLimits.MaxCoordinate)) return i;
        return null;
    }

    // Centripetal knots written as a cubic Hermite segment (tangents scaled to the segment's knot interval).
    private void BuildSegment(int s, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float t01 = Knot(p0, p1), t12 = Knot(p1, p2), t23 = Knot(p2, p3);
        var m1 = (p1 - p0) / t01 - (p2 - p0) / (t01 + t12) + (p2 - p1) / t12;
        var m2 = (p2 - p1) / t12 - (p3 - p1) / (t12 + t23) + (p3 - p2) / t23;
        m1 *= t12;
        m2 *= t12;
        _a[s] = 2f * p1 - 2f * p2 + m1 + m2;
        _b[s] = -3f * p1 + 3f * p2 - 2f * m1 - m2;
        _c[s] = m1;
        _d[s] = p1;
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    private void BuildUps(int total, Vector3[] p)
    {
        _sampleUp = new Vector3[total];
        bool authored = ups != null && ups.Length == p.Length && p.Length >= 2;
        if (authored)
        {
            for (int k = 0; k < total; k++)
            {
                int seg = Math.Min(k / _samples, _segments - 1);
                float t = (k - seg * _samples) / (float)_samples;
                var u = Vector3.Lerp(ups![seg], ups[(seg + 1) % p.Length], t);
                _sampleUp[k] = Orthogonal(u, TangentAt(seg, t));
            }
            return;
        }

        // Rotation-minimising frame by double reflection: no twist is added along the curve.
        var t0 = TangentAt(0, 0f);
        var up = Orthogonal(initialUp, t0);
        _sampleUp[0] = up;
        var x0 = SamplePoint(0);
        for (int k = 1; k < total; k++)
        {
            var x1 = SamplePoint(k);
            int seg = Math.Min(k / _samples, Math.Max(_segments - 1, 0));
            var t1 = TangentAt(seg, (k - seg * _samples) / (float)_samples);
            var v1 = x1 - x0;
            float c1 = v1.LengthSquared();
            if (c1 < 1e-12f) { _sampleUp[k] = Orthogonal(up, t1); x0 = x1; t0 = t1; up = _sampleUp[k]; continue; }
            var rL = up - 2f / c1 * Vector3.Dot(v1, up) * v1;
            var tL = t0 - 2f / c1 * Vector3.Dot(v1, t0) * v1;
            var v2 = t1 - tL;
            float c2 = v2.LengthSquared();
            var r = c2 < 1e-12f ? rL : rL - 2f / c2 * Vector3.Dot(v2, rL) * v2;
            up = Orthogonal(r, t1);
            _sampleUp[k] = up;
            x0 = x1; t0 = t1;
        }

        if (closed && _segments > 0)
        {
            // Spread the mismatch between the frame carried round the loop and the start frame evenly along the loop.
            var end = _sampleUp[total - 1];
            var start = _sampleUp[0];
            var axis = TangentAt(0, 0f);
            float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(end, start), axis), Vector3.Dot(end, start));
            for (int k = 1; k < total; k++)
            {
                float share = angle * k / (total - 1);
                var q = Quaternion.CreateFromAxisAngle(SampleTangent(k), share);
                _sampleUp[k] = Vector3.Normalize(Vector3.Transform(_sampleUp[k], q));
            }
        }
    }

    private static Vector3 Orthogonal(Vector3 up, Vector3 tangent)
    {
        var u = up - Vector3.Dot(up, tangent) * tangent;
        if (u.LengthSquared() < 1e-10f)
        {
            var alt = MathF.Abs(tangent.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
            u = alt - Vector3.Dot(alt, tangent) * tangent;
        }
        return Vector3.Normalize(u);
    }

    private Vector3 SamplePoint(int k)
    {
        int seg = Math.Min(k / _samples, Math.Max(_segments - 1, 0));
        return PointAt(seg, (k - seg * _samples) / (float)_samples);
    }

    private Vector3 SampleTangent(int k)
    {
        int seg = Math.Min(k / _samples, Math.Max(_segments - 1, 0));
        return TangentAt(seg, (k - seg * _samples) / (float)_samples);
    }

    private Vector3 PointAt(int s, float t) => ((_a[s] * t + _b[s]) * t + _c[s]) * t + _d[s];

    private Vector3 TangentAt(int s, float t)
    {
        var d = (3f * _a[s] * t + 2f * _b[s]) * t + _c[s];
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        // A stationary point (coincident control points): look a little along the curve instead.
        var ahead = PointAt(s, MathF.Min(t + 0.01f, 1f)) - PointAt(s, MathF.Max(t - 0.01f, 0f));
        return ahead.LengthSquared() > 1e-12f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
    }

    private void EnsureBuilt()
    {
        var p = points;
        if (!ReferenceEquals(p, _builtPoints) || (p?.Length ?? 0) != _builtCount || !ReferenceEquals(ups, _builtUps) || closed != _builtClosed)
            Rebuild();
    }

    private float WorldScale
    {
        get
        {
            if (!IsAttached) return 1f;
            var s = Transform.LossyScale;
            return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        }
    }

    // Finds segment and parameter for a local arc length; the table is linear between its samples.
    private void Locate(float localDistance, out int seg, out float t, out int k, out float f)
    {
        int last = _cumulative.Length - 1;
        if (ClosedWrap) localDistance = Wrap(localDistance, _localLength);
        if (localDistance <= 0f || last <= 0) { k = 0; f = 0f; }
        else if (localDistance >= _localLength) { k = last - 1; f = 1f; }
        else
        {
            int lo = 0, hi = last;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (_cumulative[mid] <= localDistance) lo = mid; else hi = mid;
            }
            k = lo;
            float span = _cumulative[hi] - _cumulative[lo];
            f = span > 1e-9f ? (localDistance - _cumulative[lo]) / span : 0f;
        }
        float sample = k + f;
        seg = Math.Min((int)(sample / _samples), Math.Max(_segments - 1, 0));
        t = Math.Clamp((sample - seg * _samples) / _samples, 0f, 1f);
    }

    private bool ClosedWrap => closed && _segments > 0 && _localLength > 0f;

    private static float Wrap(float v, float length)
    {
        v %= length;
        return v < 0f ? v + length : v;
    }

    private float ToLocal(float worldDistance)
    {
        float s = WorldScale;
        return s > 1e-9f ? worldDistance / s : worldDistance;
    }

    /// <summary>World position at <paramref name="distance"/> world units from the start (clamped to the ends; wrapped when closed).</summary>
    public Vector3 EvaluatePosition(float distance)
    {
        EnsureBuilt();
        Locate(ToLocal(distance), out int seg, out float t, out _, out _);
        var local = PointAt(seg, t);
        return IsAttached ? Transform.TransformPoint(local) : local;
    }

    /// <summary>World direction of travel at <paramref name="distance"/> (unit length).</summary>
    public Vector3 EvaluateTangent(float distance)
    {
        EnsureBuilt();
        Locate(ToLocal(distance), out int seg, out float t, out _, out _);
        return ToWorldDirection(TangentAt(seg, t));
    }

    /// <summary>World up at <paramref name="distance"/>: unit length and square to the tangent.</summary>
    public Vector3 EvaluateUp(float distance)
    {
        EnsureBuilt();
        Locate(ToLocal(distance), out int seg, out float t, out int k, out float f);
        return WorldUp(seg, t, k, f);
    }

    /// <summary>Position, tangent and up at once, with one table search.</summary>
    public void Evaluate(float distance, out Vector3 position, out Vector3 tangent, out Vector3 up)
    {
        EnsureBuilt();
        Locate(ToLocal(distance), out int seg, out float t, out int k, out float f);
        var local = PointAt(seg, t);
        position = IsAttached ? Transform.TransformPoint(local) : local;
        tangent = ToWorldDirection(TangentAt(seg, t));
        up = WorldUp(seg, t, k, f);
    }

    /// <summary>The rotation that faces along the path with the path's up at <paramref name="distance"/>.</summary>
    public Quaternion EvaluateRotation(float distance)
    {
        Evaluate(distance, out _, out var tangent, out var up);
        return MathEx.LookRotation(tangent, up);
    }

    private Vector3 WorldUp(int seg, float t, int k, float f)
    {
        int next = Math.Min(k + 1, _sampleUp.Length - 1);
        var localUp = Vector3.Lerp(_sampleUp[k], _sampleUp[next], f);
        var localTangent = TangentAt(seg, t);
        localUp = Orthogonal(localUp, localTangent);
        if (!IsAttached) return localUp;
        var up = ToWorldDirection(localUp);
        return Orthogonal(up, ToWorldDirection(localTangent));
    }

    private Vector3 ToWorldDirection(Vector3 local)
    {
        if (!IsAttached) return local;
        var w = Transform.TransformVector(local);
        return w.LengthSquared() > 1e-12f ? Vector3.Normalize(w) : local;
    }
}
