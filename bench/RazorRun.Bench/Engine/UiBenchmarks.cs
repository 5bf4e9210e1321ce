/*
 * Measures a canvas frame under a moving touch. Setup builds the panels, puts a finger down and
 * steps three frames before measuring starts; each operation then moves the finger, ticks once and
 * queries two pointer ids.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using RazorRun.Engine;

namespace RazorRun.Bench.Engine;

/// <summary>
/// A frame of a busy canvas while a finger drags across it: the layout pass, the press handling and two pointer-over
/// tests (as the swipe-to-start trigger makes each frame). It should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    [Params(50, 400)] public int Elements;

    private HeadlessHost _host = null!;
    private UiInput _ui = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        _host.LoadScene("bench", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < Elements; i++)
            {
                var o = s.CreateObject("panel" + i, canvas.Transform);
                var rt = o.AddComponent<RectTransform>();
                // Ten columns by twenty rows, as fractions of the parent: i = 57 gives (0.7,
                // 0.25). The row wraps after 200 panels, so with 400 each spot holds two.
                rt.anchorMin = rt.anchorMax = new Vector2((i % 10) / 10f, (i / 10 % 20) / 20f);
                rt.sizeDelta = new Vector2(90, 80);
                o.AddComponent<Image>().sprite = Sprite.Rounded;
                if (i % 4 == 0) o.AddComponent<Button>();
                var text = s.CreateObject("text", o.Transform);
                var trt = text.AddComponent<RectTransform>();
                trt.anchorMin = Vector2.Zero;
                trt.anchorMax = Vector2.One;
                trt.sizeDelta = Vector2.Zero;
                text.AddComponent<Label>().text = "<b>" + i + "</b>";
            }
        });
        _ui = _host.Runtime.Service<UiInput>();
        _host.TouchDown(270, 480);
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public bool Frame()
    {
        _frame++;
        // The remainders keep x within 100 to 439 and y within 100 to 859, inside the 540 × 960
        // screen.
        _host.TouchDown(100 + (_frame * 7) % 340, 100 + (_frame * 13) % 760);
        _host.Runtime.Tick(1f / 60f);
        // The single | evaluates both sides, so the second test runs even when the first is true.
        return _ui.IsPointerOverControl(0) | _ui.IsPointerOverControl(-1);
    }
}
