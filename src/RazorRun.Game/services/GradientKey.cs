using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>One colour of a gradient at a position from 0 to 1.</summary>
public struct GradientKey
{
    public Color color;
    public float time;

    public GradientKey(Color color, float time) { this.color = color; this.time = time; }
}
