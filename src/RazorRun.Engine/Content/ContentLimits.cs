using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace RazorRun.Engine;

/// <summary>
/// What a content file may ask for. The bounds sit far above what the shipped scenes use, so they only stop values
/// that would hang a frame or break the physics (a collider a hundred million units tall, a million children).
/// </summary>
public static class ContentLimits
{
    /// <summary>Largest coordinate of a position or any vector field, and largest Euler angle in degrees.</summary>
    public const float MaxCoordinate = 1e4f;

    /// <summary>Largest scale factor of an object, alone and multiplied down its parents.</summary>
    public const float MaxScale = 1e3f;

    /// <summary>Largest collider size (radius, height, box edge); sizes must also be above 0.</summary>
    public const float MaxSize = 1e3f;

    /// <summary>Largest magnitude of any other number field (speeds, times, distances).</summary>
    public const double MaxNumber = 1e6;

    /// <summary>Most elements of an array or list field, unless the field states its own bound.</summary>
    public const int MaxArrayLength = 4096;

    /// <summary>Most objects a scene file builds, template copies and their children included.</summary>
    public const int MaxObjects = 4096;

    /// <summary>Most templates a scene file places.</summary>
    public const int MaxTemplateCopies = 1024;

    /// <summary>Most components on one object.</summary>
    public const int MaxComponents = 64;

    /// <summary>Most children written under one object.</summary>
    public const int MaxChildren = 1024;

    /// <summary>Deepest nesting of objects, through placed templates too (a root object is at depth 0).</summary>
    public const int MaxDepth = 32;

    /// <summary>Largest content file in bytes.</summary>
    public const long MaxFileBytes = 4L << 20;

    // The engine's collider sizes; they are what the physics' broad phase has to hold.
    private static readonly LimitAttribute Size = new(0, MaxSize) { AboveMin = true };
    private static readonly Dictionary<(Type, string), LimitAttribute> Builtin = new()
    {
        [(typeof(SphereCollider), "radius")] = Size,
        [(typeof(CapsuleCollider), "radius")] = Size,
        [(typeof(CapsuleCollider), "height")] = Size,
        [(typeof(CapsuleCollider), "direction")] = new(0, 2),
        [(typeof(BoxCollider), "size")] = Size,
    };

    internal static LimitAttribute? Of(FieldInfo field) =>
        field.GetCustomAttribute<LimitAttribute>()
        ?? (field.DeclaringType != null && Builtin.TryGetValue((field.DeclaringType, field.Name), out var l) ? l : null);

    /// <summary>Checks a value read for a field with a limit; null when it keeps to it, else what is wrong.</summary>
    internal static string? Check(LimitAttribute limit, object? value)
    {
        switch (value)
        {
            case null: return null;
            case int or long or short or sbyte or byte or uint or ulong or ushort or float or double or decimal:
                double d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                return limit.Admits(d) ? null : $"{Format(d)} is out of range {limit.Range()}";
            case Vector2 v2: return CheckParts(limit, v2.X, v2.Y, v2.Y, v2.Y);
            case Vector3 v3: return CheckParts(limit, v3.X, v3.Y, v3.Z, v3.Z);
            case Vector4 v4: return CheckParts(limit, v4.X, v4.Y, v4.Z, v4.W);
            case IList list:
                if (list.Count > limit.MaxLength) return $"{list.Count} elements, more than the {limit.MaxLength} allowed";
                for (int i = 0; i < list.Count; i++)
                    if (Check(limit, list[i]) is { } problem)
                        return "[" + i.ToString(CultureInfo.InvariantCulture) + "]: " + problem;
                return null;
            default: return null;
        }
    }

    private static string? CheckParts(LimitAttribute limit, float x, float y, float z, float w)
    {
        if (limit.Admits(x) && limit.Admits(y) && limit.Admits(z) && limit.Admits(w)) return null;
        float bad = !limit.Admits(x) ? x : !limit.Admits(y) ? y : !limit.Admits(z) ? z : w;
        return $"{Format(bad)} is out of range {limit.Range()}";
    }

    /// <summary>What is wrong with a number read for a coordinate or angle, or null when it is fine.</summary>
    /// <param name="d">The number read.</param>
    /// <param name="max">The largest size it may have.</param>
    /// <param name="written">The number as the file has it, for the message.</param>
    internal static string? CheckNumber(double d, double max, string written)
    {
        if (!double.IsFinite(d)) return $"{written} is not a finite number";
        return Math.Abs(d) <= max ? null : $"{written} is beyond ±{Format(max)}";
    }

    internal static string Format(double d) =>
        Math.Abs(d) < 1e15 && d == Math.Floor(d) ? d.ToString("0", CultureInfo.InvariantCulture) : d.ToString(Math.Abs(d) >= 1e6 || (d != 0 && Math.Abs(d) < 1e-4) ? "0.#####e+0" : "0.######", CultureInfo.InvariantCulture);
}
