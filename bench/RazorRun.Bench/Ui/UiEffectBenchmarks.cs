using System.Numerics;
using BenchmarkDotNet.Attributes;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Bench.Ui;

/// <summary>
/// A steady in-game frame of the screen effects: the frame-rate label under a changing frame time, a swaying hint, a
/// pulsing text, and the strand-cut sound asked for every frame through the limited play. Should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiEffectBenchmarks
{
    private sealed class SilentAudio : IAudioOut
    {
        public void Play(AudioClip clip, float volume) { }
    }

    private HeadlessHost _host = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { Audio = new SilentAudio() });
        _host.LoadScene("bench", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var fps = s.CreateObject("Fps", canvas.Transform);
            fps.AddComponent<RectTransform>();
            fps.AddComponent<Label>();
            fps.AddComponent<UIShowFPS>();
            var hint = s.CreateObject("Hint", canvas.Transform);
            hint.AddComponent<RectTransform>();
            var sway = hint.AddComponent<UISwipeAnimation>();
            sway.xAmount = 200f;
            sway.time = 0.6f;
            var wave = hint.AddComponent<WavingText>();
            wave.period = 0.5f;
            wave.beginScale = 1f;
            wave.endScale = 1.15f;
            var sounds = s.CreateObject("Sounds");
            var module = sounds.AddComponent<SoundModule>();
            module.sources = [sounds.AddComponent<AudioSource>(), sounds.AddComponent<AudioSource>()];
            module.clips = [new AudioClip("cut")];
        });
        // Every figure the label will show is made once during warm-up.
        for (int i = 0; i < 64; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        SoundModule.PlayLimited(GameSound.StrandCut, 0.05f);
        _host.Runtime.Tick((_frame & 1) == 0 ? 1f / 60f : 1f / 50f);
    }
}
