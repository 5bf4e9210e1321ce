using System.Numerics;
using System.Runtime.CompilerServices;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Picks seeded spots for hair on a body surface, inside a corridor around a path, evenly by area.</summary>
public static class HairPlanter
{
    /// <summary>A spot on the skin: where a strand stands and which way the skin faces there.</summary>
    public readonly record struct Spot(Vector3 Position, Vector3 Normal, Vector3 PathTangent);

    /// <summary>
    /// Up to <paramref name="count"/> spots within <paramref name="halfWidth"/> of the path (measured across it), on skin
    /// that faces the path's up side, from distance <paramref name="from"/> to <paramref name="to"/> along the path.
    /// </summary>
    // Called once a load, it never runs often enough for the runtime to compile it optimised on its own: its loops
    // over thousands of triangles and spots (and the searches below, which they call) would run unoptimised at every
    // load. Compiled optimised from the first call, the planting takes a few milliseconds instead of tens.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<Spot> Plant(TriangleSurface surface, SplinePath path, float halfWidth, float from, float to, int count, int seed)
    {
        var spots = new List<Spot>(Math.Max(count, 0));
        if (count <= 0 || surface.TriangleCount == 0) return spots;
        float length = path.Length;
        from = Math.Clamp(from, 0f, length);
        to = Math.Clamp(to <= 0f ? length : to, from, length);

        // Path samples for the corridor test: every few centimetres is plenty against strands a few centimetres apart.
        int n = Math.Max(2, (int)(length / 0.05f) + 1);
        var sp = new Vector3[n];
        var st = new Vector3[n];
        var su = new Vector3[n];
        var sd = new float[n];
        for (int i = 0; i < n; i++)
        {
            sd[i] = length * i / (n - 1);
            path.Evaluate(sd[i], out sp[i], out st[i], out su[i]);
        }
        float step = LongestStep(sp);

        // Triangles whose middle lies in the corridor (with a margin), weighted by area.
        var tris = new List<int>();
        var cdf = new List<float>();
        float total = 0f;
        // Neighbouring triangles and spots lie near the same samples: the last one found starts the next search.
        int hint = 0;
        for (int t = 0; t < surface.TriangleCount; t++)
        {
            surface.Triangle(t, out var a, out var b, out var c);
            var mid = (a + b + c) / 3f;
            if (!Near(mid, sp, st, su, sd, step, halfWidth + 0.1f, from, to, ref hint)) continue;
            int k = hint;
            var face = Vector3.Cross(b - a, c - a);
            float area = face.Length() * 0.5f;
            if (area < 1e-9f || Vector3.Dot(face / (2f * area), su[k]) < 0.25f) continue;
            total += area;
            tris.Add(t);
            cdf.Add(total);
        }
        if (tris.Count == 0) return spots;

        var rng = new RandomSource(seed);
        int attempts = count * 4;
        while (spots.Count < count && attempts-- > 0)
        {
            float pick = rng.Value * total;
            int lo = 0, hi = cdf.Count - 1;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (cdf[mid] < pick) lo = mid + 1; else hi = mid;
            }
            int tri = tris[lo];
            float u = rng.Value, v = rng.Value;
            if (u + v > 1f) { u = 1f - u; v = 1f - v; }
            surface.Triangle(tri, out var a, out var b, out var c);
            var p = a + (b - a) * u + (c - a) * v;
            if (!Near(p, sp, st, su, sd, step, halfWidth, from, to, ref hint)) continue;
            spots.Add(new Spot(p, surface.NormalAt(tri, u, v), st[hint]));
        }
        return spots;
    }

    // Within the corridor: close to some path sample, measured across the path (along it the next sample is nearer).
    // The nearest sample is left in nearest, which also starts the search.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Near(Vector3 p, Vector3[] sp, Vector3[] st, Vector3[] su, float[] sd, float step, float halfWidth, float from, float to, ref int nearest)
    {
        nearest = NearestSample(p, sp, step, nearest);
        if (sd[nearest] < from || sd[nearest] > to) return false;
        var off = p - sp[nearest];
        var right = Vector3.Cross(su[nearest], st[nearest]);
        float across = MathF.Abs(Vector3.Dot(off, right));
        float along = MathF.Abs(Vector3.Dot(off, st[nearest]));
        // Skin far below the path (the other side of a limb) is not in the corridor.
        float below = -Vector3.Dot(off, su[nearest]);
        return across <= halfWidth && along <= 0.1f && below < halfWidth + 0.5f;
    }

    /// <summary>
    /// The first of the samples nearest to <paramref name="p"/>, as a walk over all of them finds it. Samples at most
    /// <paramref name="step"/> apart cannot come nearer than the one just measured by more than a step each, so the
    /// walk leaps over those that cannot beat the best so far: a field of thousands of spots over a long path
    /// measures a few dozen samples per spot instead of hundreds. A <paramref name="hint"/> near the answer (the last
    /// spot's, for a spot beside it) makes the leaps long from the start; the answer is the same for any hint.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static int NearestSample(Vector3 p, Vector3[] sp, float step, int hint = 0)
    {
        if (sp.Length == 0) return 0;
        int nearest = (uint)hint < (uint)sp.Length ? hint : 0;
        float best = Vector3.DistanceSquared(p, sp[nearest]);
        for (int i = 0; i < sp.Length;)
        {
            float d = Vector3.DistanceSquared(p, sp[i]);
            if (d < best || (d == best && i < nearest)) { best = d; nearest = i; }
            // Sample i + k lies at least sqrt(d) − k × step away; it can only tie or win once that reaches sqrt(best).
            // The margins keep the leap short of a sample that rounding could make the nearest.
            float gap = MathF.Sqrt(d) - MathF.Sqrt(best);
            int leap = step > 0f ? (int)MathF.Min(gap / step * 0.999f - 1f, sp.Length) : 0;
            i += Math.Max(1, leap);
        }
        return nearest;
    }

    // The longest distance between neighbouring samples, a little long so that no true distance exceeds it.
    internal static float LongestStep(Vector3[] sp)
    {
        float longest = 0f;
        for (int i = 1; i < sp.Length; i++) longest = MathF.Max(longest, Vector3.Distance(sp[i - 1], sp[i]));
        return longest * 1.001f + 1e-6f;
    }
}
