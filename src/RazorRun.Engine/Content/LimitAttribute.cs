namespace RazorRun.Engine;

/// <summary>
/// Bounds for an authored field, checked when a scene file sets it: a number (or each number of a vector, array or
/// list) within [<see cref="Min"/>, <see cref="Max"/>] (above <see cref="Min"/> with <see cref="AboveMin"/>), and at
/// most <see cref="MaxLength"/> elements in an array or list. Values set by code are not checked here; a component
/// that computes from them checks them itself.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LimitAttribute : Attribute
{
    public LimitAttribute() { }

    public LimitAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; init; } = double.NegativeInfinity;
    public double Max { get; init; } = double.PositiveInfinity;

    /// <summary>The value must be strictly greater than <see cref="Min"/> (a size of 0 is no size).</summary>
    public bool AboveMin { get; init; }

    /// <summary>Most elements of an array or list field.</summary>
    public int MaxLength { get; init; } = ContentLimits.MaxArrayLength;

    internal bool Admits(double v) => (AboveMin ? v > Min : v >= Min) && v <= Max;

    internal string Range() =>
        (AboveMin ? "(" : "[") + ContentLimits.Format(Min) + ", " + ContentLimits.Format(Max) + "]";
}
