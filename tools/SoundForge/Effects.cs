using static RazorRun.Tools.SoundForge.Synth;

namespace RazorRun.Tools.SoundForge;

/// <summary>The game's sounds. Levels list them in this order (strand cut, pimple pop, coin, win, fail, click).</summary>
internal static class Effects
{
    // Soft, rounded timbres: a fundamental with a few quiet overtones, no raw square or saw edges.
    private static readonly float[] Bell = [1f, 0.35f, 0.12f, 0.05f];
    private static readonly float[] Mellow = [1f, 0f, 0.18f, 0f, 0.06f];

    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        yield return ("cut", Cut());
        yield return ("pop", Pop());
        yield return ("coin", Coin());
        yield return ("win", Win());
        yield return ("fail", Fail());
        yield return ("click", Click());
    }

    // Heard dozens of times a second while shaving, so it is short, quiet and high: a dry snip, not a crack.
    private static float[] Cut()
    {
        var b = new float[Samples(0.045f)];
        AddNoise(b, 0f, 0.045f, 2500f, 7000f, Pluck(0.001f, 0.007f), seed: 7);
        AddSweep(b, 0f, 0.03f, t => 3200f - 20000f * t, Pluck(0.0005f, 0.004f, 0.5f));
        return Finish(b, 0.35f);
    }

    // A round, wet bloop: a falling sine with a puff of low noise at the start.
    private static float[] Pop()
    {
        var b = new float[Samples(0.18f)];
        AddSweep(b, 0f, 0.18f, t => 140f + 420f * MathF.Exp(-t / 0.03f), Pluck(0.002f, 0.045f), [1f, 0.2f]);
        AddNoise(b, 0f, 0.05f, 200f, 1800f, Pluck(0.001f, 0.012f, 0.6f), seed: 11);
        return Finish(b, 0.7f);
    }

    // Two bright bell notes a fourth apart, the second left to ring.
    private static float[] Coin()
    {
        var b = new float[Samples(0.32f)];
        AddNote(b, 0f, 0.08f, 987.77f, Held(0.002f, 0.01f, 0.08f, 0.8f), Bell);
        AddNote(b, 0.07f, 0.25f, 1318.51f, Pluck(0.002f, 0.08f), Bell);
        return Finish(b, 0.6f);
    }

    // A rising major arpeggio that lands on a short chord with a gentle vibrato.
    private static float[] Win()
    {
        const float length = 1.0f;
        var b = new float[Samples(length)];
        float[] steps = [523.25f, 659.25f, 783.99f];
        for (int i = 0; i < steps.Length; i++)
            AddNote(b, i * 0.11f, length - i * 0.11f, steps[i], Pluck(0.004f, 0.18f, 0.7f), Mellow);
        float top = 0.33f, ring = length - top;
        AddSweep(b, top, ring, t => 1046.5f * (1f + 0.004f * MathF.Sin(2f * MathF.PI * 5.5f * t)), t => Held(0.005f, 0.3f, ring)(t) * MathF.Exp(-t / 0.5f), Mellow);
        AddNote(b, top, ring, 659.25f, t => Held(0.01f, 0.3f, ring, 0.35f)(t) * MathF.Exp(-t / 0.45f), Mellow);
        AddNote(b, top, ring, 783.99f, t => Held(0.01f, 0.3f, ring, 0.35f)(t) * MathF.Exp(-t / 0.45f), Mellow);
        return Finish(b, 0.7f);
    }

    // Three falling steps and a long sagging last note: disappointed, not alarming.
    private static float[] Fail()
    {
        const float length = 0.9f;
        var b = new float[Samples(length)];
        float[] steps = [392.00f, 369.99f, 349.23f];
        for (int i = 0; i < steps.Length; i++)
            AddNote(b, i * 0.15f, 0.16f, steps[i], Held(0.01f, 0.04f, 0.16f), Mellow);
        float last = 0.45f, hold = length - last;
        AddSweep(b, last, hold, t => 329.63f * (1f - 0.03f * t) * (1f + 0.012f * MathF.Sin(2f * MathF.PI * 6f * t)), t => Held(0.01f, 0.25f, hold)(t) * MathF.Exp(-t / 0.35f), Mellow);
        return Finish(b, 0.5f);
    }

    // A tiny wooden tick for buttons.
    private static float[] Click()
    {
        var b = new float[Samples(0.03f)];
        AddSweep(b, 0f, 0.03f, t => 1400f - 15000f * t, Pluck(0.0005f, 0.005f), [1f, 0.3f]);
        AddNoise(b, 0f, 0.01f, 1000f, 5000f, Pluck(0.0005f, 0.002f, 0.3f), seed: 3);
        return Finish(b, 0.5f);
    }
}
