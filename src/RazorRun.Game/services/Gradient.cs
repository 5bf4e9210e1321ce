using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Colour keys along 0..1, blended linearly between neighbours; keys are expected in ascending time.</summary>
public sealed class Gradient
{
    public List<GradientKey> keys = new();

    /// <summary>The colour at <paramref name="t"/>, held flat before the first key and after the last; white without keys.</summary>
    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        if (t <= keys[0].time) return keys[0].color;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t > b.time) continue;
            var a = keys[i - 1];
            float span = b.time - a.time;
            return span <= 0f ? b.color : Color.Lerp(a.color, b.color, (t - a.time) / span);
        }
        return keys[^1].color;
    }
}
