using System.Globalization;
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Holds a body's authored shape to what can be built in a frame's time, whoever set it: a centre-line point at 1e20
/// or a million rings would make a mesh (and a collider) no frame can carry. A bad value is reported by object and
/// field and replaced by the default (counts are clamped into range).
/// </summary>
internal static class BodyInputs
{
    public static void Check(BodyMesh b) => Review(b, fix: true);

    /// <summary>True when <see cref="Check"/> would find nothing to report (and changes and reports nothing itself).</summary>
    public static bool Sound(BodyMesh b) => Review(b, fix: false);

    private static bool Review(BodyMesh b, bool fix)
    {
        bool sound = true;
        var defaults = fix ? new BodyMesh() : null; // its own arrays, never shared with another body
        var far = b.points.Length > 256 ? "more than 256 points" : b.shape == BodyShape.LIMB && b.points.Length < 2 ? "a limb needs two points or more" : Far(b.points, ContentLimits.MaxCoordinate);
        if (far != null && Unsound(ref sound, fix)) b.points = Replace(b, "points", far, defaults!.points);
        if ((!Sizes(b.radii) || b.radii.Length > 256) && Unsound(ref sound, fix))
            b.radii = Replace(b, "radii", "every radius must be above 0 and at most " + ContentLimits.MaxSize, defaults!.radii);
        if (!(b.crossScale.X > 0f && b.crossScale.X <= 100f && b.crossScale.Y > 0f && b.crossScale.Y <= 100f) && Unsound(ref sound, fix))
            b.crossScale = Replace(b, "crossScale", "each part must be above 0 and at most 100", defaults!.crossScale);
        if (!Sizes([b.size.X, b.size.Y, b.size.Z]) && Unsound(ref sound, fix))
            b.size = Replace(b, "size", "each part must be above 0 and at most " + ContentLimits.MaxSize, defaults!.size);
        if (!(MathF.Abs(b.bend) <= ContentLimits.MaxSize) && Unsound(ref sound, fix)) b.bend = Replace(b, "bend", "not a finite size", defaults!.bend);
        if (!(MathF.Abs(b.groove) <= ContentLimits.MaxSize) && Unsound(ref sound, fix)) b.groove = Replace(b, "groove", "not a finite size", defaults!.groove);
        if (!(MathF.Abs(b.mounds) <= ContentLimits.MaxSize) && Unsound(ref sound, fix)) b.mounds = Replace(b, "mounds", "not a finite size", defaults!.mounds);
        if (b.rings is < BodyMesh.MinRings or > BodyMesh.MaxRings && Unsound(ref sound, fix))
            b.rings = Clamp(b, "rings", b.rings, BodyMesh.MinRings, BodyMesh.MaxRings);
        if (b.segments is < BodyMesh.MinSegments or > BodyMesh.MaxSegments && Unsound(ref sound, fix))
            b.segments = Clamp(b, "segments", b.segments, BodyMesh.MinSegments, BodyMesh.MaxSegments);
        return sound;
    }

    // Notes a problem; true when it is to be mended.
    private static bool Unsound(ref bool sound, bool fix)
    {
        sound = false;
        return fix;
    }

    private static string? Far(Vector3[] points, float max)
    {
        for (int i = 0; i < points.Length; i++)
        {
            var v = points[i];
            if (!(MathF.Abs(v.X) <= max && MathF.Abs(v.Y) <= max && MathF.Abs(v.Z) <= max))
                return $"[{i.ToString(CultureInfo.InvariantCulture)}] is not a finite point within ±{max.ToString(CultureInfo.InvariantCulture)} units";
        }
        return null;
    }

    private static bool Sizes(float[] values)
    {
        if (values.Length == 0) return false;
        foreach (var v in values) if (!(v > 0f && v <= ContentLimits.MaxSize)) return false;
        return true;
    }

    private static T Replace<T>(BodyMesh b, string field, string problem, T fallback)
    {
        b.Log.Error($"[BODY] BodyMesh.{field}: {problem}; the default is built instead.");
        return fallback;
    }

    private static int Clamp(BodyMesh b, string field, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        int to = Math.Clamp(value, min, max);
        b.Log.Error($"[BODY] BodyMesh.{field}: {value} is out of range [{min}, {max}]; {to} is used.");
        return to;
    }
}
