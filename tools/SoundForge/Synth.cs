namespace RazorRun.Tools.SoundForge;

/// <summary>Tiny building blocks: oscillators with a phase kept across frequency changes, envelopes, filters.</summary>
internal static class Synth
{
    public const int SampleRate = 44100;
    public const float Dt = 1f / SampleRate;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>A sine whose frequency follows <paramref name="frequency"/>(t); integrating the phase keeps sweeps smooth.</summary>
    public static void AddSweep(float[] buffer, float start, float length, Func<float, float> frequency, Func<float, float> envelope, float[]? harmonics = null)
    {
        harmonics ??= [1f];
        int from = Samples(start), n = Samples(length);
        double phase = 0;
        for (int i = 0; i < n && from + i < buffer.Length; i++)
        {
            float t = i * Dt;
            phase += 2 * Math.PI * frequency(t) * Dt;
            float v = 0f;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * (float)Math.Sin(phase * (h + 1));
            buffer[from + i] += v * envelope(t);
        }
    }

    public static void AddNote(float[] buffer, float start, float length, float frequency, Func<float, float> envelope, float[]? harmonics = null) =>
        AddSweep(buffer, start, length, _ => frequency, envelope, harmonics);

    /// <summary>White noise through a one-pole low-pass and high-pass pair (a soft band of hiss).</summary>
    public static void AddNoise(float[] buffer, float start, float length, float lowCut, float highCut, Func<float, float> envelope, int seed)
    {
        var random = new Random(seed);
        int from = Samples(start), n = Samples(length);
        float lp = 0f, hpIn = 0f, hpOut = 0f;
        float aLow = OnePole(highCut), aHigh = OnePole(lowCut);
        for (int i = 0; i < n && from + i < buffer.Length; i++)
        {
            float white = (float)(random.NextDouble() * 2 - 1);
            lp += aLow * (white - lp);
            // High-pass as the input minus its own low-passed copy.
            hpIn += aHigh * (lp - hpIn);
            hpOut = lp - hpIn;
            buffer[from + i] += hpOut * envelope(i * Dt);
        }
    }

    private static float OnePole(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * cutoff * Dt);

    /// <summary>A quick linear rise, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static Func<float, float> Pluck(float attack, float decay, float gain = 1f) =>
        t => gain * (t < attack ? t / attack : MathF.Exp(-(t - attack) / decay));

    /// <summary>Rise, hold, then fall linearly to zero at <paramref name="length"/>.</summary>
    public static Func<float, float> Held(float attack, float release, float length, float gain = 1f) =>
        t => gain * MathF.Min(MathF.Min(1f, t / attack), MathF.Max(0f, (length - t) / release));

    /// <summary>Scales the loudest sample to <paramref name="peak"/> and fades the last milliseconds so nothing clicks.</summary>
    public static float[] Finish(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        float gain = max > 0f ? peak / max : 0f;
        int fadeIn = Samples(0.001f), fadeOut = Math.Min(buffer.Length, Samples(0.006f));
        for (int i = 0; i < buffer.Length; i++)
        {
            float g = gain;
            if (i < fadeIn) g *= i / (float)fadeIn;
            int fromEnd = buffer.Length - 1 - i;
            if (fromEnd < fadeOut) g *= fromEnd / (float)fadeOut;
            buffer[i] *= g;
        }
        return buffer;
    }
}
