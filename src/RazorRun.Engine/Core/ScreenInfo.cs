namespace RazorRun.Engine;

/// <summary>The screen (or window framebuffer) size in pixels, set by the backend.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    internal ScreenInfo(int width, int height) { Resize(width, height); }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
