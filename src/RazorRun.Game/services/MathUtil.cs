namespace RazorRun.Game;

/// <summary>Remapping of a value from one range onto another.</summary>
public static class MathUtil
{
    /// <summary>Maps <paramref name="value"/> linearly from [minValue, maxValue] onto [minNewValue, maxNewValue], without clamping.</summary>
    public static float Normalize(float value, float minValue, float maxValue, float minNewValue, float maxNewValue) =>
        minNewValue + (value - minValue) / (maxValue - minValue) * (maxNewValue - minNewValue);

    /// <summary><see cref="Normalize"/>, then clamped to [clampMin, clampMax]; a value that is not a number passes through.</summary>
    public static float NormalizeAndClamp(float value, float minValue, float maxValue, float minNewValue, float maxNewValue, float clampMin, float clampMax)
    {
        float v = Normalize(value, minValue, maxValue, minNewValue, maxNewValue);
        if (v < clampMin) return clampMin;
        if (v > clampMax) return clampMax;
        return v;
    }
}
