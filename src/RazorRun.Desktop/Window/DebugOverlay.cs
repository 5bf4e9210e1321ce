using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RazorRun.Desktop.Drawing;
using RazorRun.Engine;

namespace RazorRun.Desktop.Window;

/// <summary>
/// The F3 overlay: frame rate and counts, in the bottom-right corner where no HUD button sits. The rate is timed
/// here (frames over wall time since the last refresh), not taken from raylib, whose figure only holds when it is
/// asked every frame. The text is rebuilt and measured twice a second so a shown overlay stays cheap.
/// </summary>
internal sealed class DebugOverlay
{
    private const double RefreshSeconds = 0.5;
    private const int Margin = 8, Padding = 8;

    private readonly IOverlayInfo? _info;
    private string _text = "";
    private Vector2 _textSize;
    private int _fontSize;
    private long _windowStart;
    private int _windowFrames;
    private double _cpuMsSum;
    private long _lastDraw;

    public DebugOverlay(IOverlayInfo? info) { _info = info; }

    public void Draw(Runtime runtime, SceneRenderer renderer, long frameStart, int width, int height)
    {
        long now = Stopwatch.GetTimestamp();
        int fontSize = Math.Clamp(height / 53, 12, 40);
        // Shown again after a while hidden: the frames in between were not counted, so measure afresh.
        bool fresh = _lastDraw == 0 || Stopwatch.GetElapsedTime(_lastDraw, now).TotalSeconds > RefreshSeconds;
        _lastDraw = now;
        if (fresh)
        {
            _windowStart = now;
            _windowFrames = 0;
            _cpuMsSum = 0;
            Refresh(runtime, renderer, 0, 0, fontSize);
        }
        _windowFrames++;
        _cpuMsSum += Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds;
        double elapsed = Stopwatch.GetElapsedTime(_windowStart, now).TotalSeconds;
        if (elapsed >= RefreshSeconds || fontSize != _fontSize)
        {
            Refresh(runtime, renderer, _windowFrames / elapsed, _cpuMsSum / _windowFrames, fontSize);
            _windowStart = now;
            _windowFrames = 0;
            _cpuMsSum = 0;
        }

        int boxW = (int)MathF.Ceiling(_textSize.X) + 2 * Padding, boxH = (int)MathF.Ceiling(_textSize.Y) + 2 * Padding;
        int x = Math.Max(0, width - Margin - boxW), y = Math.Max(0, height - Margin - boxH);
        Raylib.DrawRectangle(x, y, boxW, boxH, new Raylib_cs.Color(20, 24, 40, 170));
        Raylib.DrawText(_text, x + Padding, y + Padding, _fontSize, new Raylib_cs.Color(240, 244, 255, 255));
    }

    private void Refresh(Runtime runtime, SceneRenderer renderer, double fps, double cpuMs, int fontSize)
    {
        var world = runtime.Service<RenderWorld>();
        string rate = fps > 0 ? $"{fps:0} fps  {1000.0 / fps:0.0} ms/frame  {cpuMs:0.0} ms cpu" : "-- fps";
        _text = rate + "\n" +
                $"objects {runtime.ActiveScene.ObjectCount}  renderers {world.RendererCount + world.SkinnedRenderers.Count}\n" +
                $"batches {world.BatchCount}  draws {renderer.DrawCalls}  instances {renderer.Instances}\n" +
                $"particles {world.ParticleCount}  haptic {_info?.LastHaptic ?? "-"}";
        _fontSize = fontSize;
        // The box is sized from the text as DrawText lays it out: the default font, spacing of a tenth of the size.
        _textSize = Raylib.MeasureTextEx(Raylib.GetFontDefault(), _text, fontSize, Math.Max(1, fontSize / 10));
    }
}
