using System.Numerics;

namespace RazorRun.Game.Tests.Razor;

public class NearestSampleTests
{
    private static int WalkAll(Vector3 p, Vector3[] samples)
    {
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < samples.Length; i++)
        {
            float d = Vector3.DistanceSquared(p, samples[i]);
            if (d < best) { best = d; nearest = i; }
        }
        return nearest;
    }

    // A curve that bends back on itself (so far samples come near again), a line folded back onto itself (the walk
    // comes back straight at the spot at full speed, where a leap too long overshoots), an uneven spacing, repeated
    // samples (ties, where the first must win) and a straight line.
    public static TheoryData<string> Paths => new() { "hairpin", "folded", "uneven", "repeats", "straight" };

    private static Vector3[] Path(string kind)
    {
        var sp = new Vector3[kind == "repeats" ? 120 : 300];
        for (int i = 0; i < sp.Length; i++)
        {
            float t = i / (float)(sp.Length - 1);
            sp[i] = kind switch
            {
                "hairpin" => new Vector3(MathF.Sin(t * 9f) * 0.6f, 0.2f * MathF.Cos(t * 3f), MathF.Cos(t * 9f) * 0.6f + t),
                "folded" => new Vector3(t < 0.5f ? 0.03f : 0f, 0f, 15f - MathF.Abs(t * 30f - 15f)),
                "uneven" => new Vector3(0.1f * MathF.Sin(t * 20f), 0f, t * t * 12f),
                "repeats" => new Vector3(0f, 0f, (i / 3) * 0.05f),
                _ => new Vector3(0f, 0f, t * 15f),
            };
        }
        return sp;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_leaping_walk_finds_the_sample_a_walk_over_all_of_them_finds(string kind)
    {
        var sp = Path(kind);
        float step = HairPlanter.LongestStep(sp);
        var rng = new Engine.RandomSource(7);
        int last = 0;
        for (int n = 0; n < 5000; n++)
        {
            var p = new Vector3(rng.Range(-2f, 2f), rng.Range(-1f, 1f), rng.Range(-2f, 17f));
            // Some spots right on a sample or halfway between two, where ties and rounding live.
            if (n % 5 == 0) p = sp[n % sp.Length];
            else if (n % 5 == 1) p = (sp[n % sp.Length] + sp[(n + 1) % sp.Length]) * 0.5f;
            int want = WalkAll(p, sp);
            Assert.Equal(want, HairPlanter.NearestSample(p, sp, step));
            // Started from the last answer, from anywhere, or from outside the samples, it finds the same one.
            Assert.Equal(want, HairPlanter.NearestSample(p, sp, step, last));
            Assert.Equal(want, HairPlanter.NearestSample(p, sp, step, (int)(rng.Value * sp.Length)));
            Assert.Equal(want, HairPlanter.NearestSample(p, sp, step, n % 7 == 0 ? -1 : sp.Length));
            last = want;
        }
    }
}
