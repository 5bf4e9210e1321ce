using System.Numerics;
using BenchmarkDotNet.Attributes;
using RazorRun.Engine;

namespace RazorRun.Bench.Engine;

/// <summary>
/// A steady frame with many endless ping-pong tweens (swinging obstacles, pulsing labels). The tween update writes every
/// value through its delegates and should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    [Params(100, 2_000)] public int Tweens;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.LoadScene("bench", s =>
        {
            for (int i = 0; i < Tweens; i++)
            {
                var t = s.CreateObject("swing").Transform;
                if ((i & 1) == 0) t.DoRotateAround(Vector3.UnitY, 115f, 0.8f).SetEase(Ease.InOutSine).SetLoops(LoopType.Yoyo);
                else t.DoLocalMoveY(1f, 0.5f).SetEase(Ease.OutBack).SetLoops(LoopType.Yoyo);
            }
        });
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Runtime.Tick(1f / 60f);
}
