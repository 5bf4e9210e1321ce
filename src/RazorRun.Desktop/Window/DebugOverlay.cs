using Raylib_cs;
using RazorRun.Desktop.Drawing;
using RazorRun.Engine;

namespace RazorRun.Desktop;

/// <summary>The F3 overlay: frame rate and counts. Its text is rebuilt twice a second so a shown overlay stays cheap.</summary>
internal sealed class DebugOverlay
{
    private readonly IOverlayInfo? _info;
    private string _text = "";
    private double _nextRefresh;
    private double _frameMs;

    public DebugOverlay(IOverlayInfo? info) { _info = info; }

    public void Draw(Runtime runtime, SceneRenderer renderer, long frameStart)
    {
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        _frameMs = _frameMs * 0.9 + ms * 0.1;
        double now = Raylib.GetTime();
        if (now >= _nextRefresh)
        {
            _nextRefresh = now + 0.5;
            var world = runtime.Service<RenderWorld>();
            _text = $"{Raylib.GetFPS()} fps  {_frameMs:0.0} ms cpu\n" +
                    $"objects {runtime.ActiveScene.ObjectCount}  renderers {world.RendererCount + world.SkinnedRenderers.Count}\n" +
                    $"batches {world.BatchCount}  draws {renderer.DrawCalls}  instances {renderer.Instances}\n" +
                    $"particles {world.ParticleCount}  haptic {_info?.LastHaptic ?? "-"}";
        }
        Raylib.DrawRectangle(8, 8, 330, 92, new Raylib_cs.Color(20, 24, 40, 170));
        Raylib.DrawText(_text, 16, 14, 18, new Raylib_cs.Color(240, 244, 255, 255));
    }
}
