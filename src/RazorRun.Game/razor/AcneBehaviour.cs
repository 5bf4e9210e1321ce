using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>A pimple: the razor's touch makes it swell and burst and kills the razor. K bursts every pimple (development runs).</summary>
public class AcneBehaviour : Component, IRunReport
{
    private SkinnedMeshRenderer? smr;
    private ParticleSystem? explodeParticle;
    private bool used;

    /// <summary>True once the pimple has burst (or was told to).</summary>
    internal bool Used => used;

    protected override void Start()
    {
        smr = GetComponent<SkinnedMeshRenderer>();
        explodeParticle = GetComponentInChildren<ParticleSystem>();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.K) || !DevelopmentTools.On(Runtime)) return;
        used = true;
        StartRoutine(ExplodeCo());
    }

    /// <summary>Bursts the pimple without harming anyone; for authored content.</summary>
    public void Explode()
    {
        used = true;
        StartRoutine(ExplodeCo());
    }

    private IEnumerator<Wait> ExplodeCo()
    {
        const float blobPeriod = 0.1f;
        const float explodePeriod = 0.2f;
        // The K key bursts every pimple at once: one pop for the lot.
        SoundModule.PlayLimited(GameSound.PimplePop, 0.05f);
        float counter = 0f;
        // The frame's time, also for the first step when a trigger hook inside a physics step starts the routine.
        // Weights are left unclamped: the last step of each stage overshoots by up to a frame's worth.
        while (counter < blobPeriod)
        {
            counter += Time.FrameDeltaTime;
            Weigh(0, counter / blobPeriod * 100f);
            yield return Wait.NextFrame;
        }
        counter = 0f;
        explodeParticle ??= GetComponentInChildren<ParticleSystem>();
        if (explodeParticle != null) explodeParticle.Play();
        while (counter < explodePeriod)
        {
            counter += Time.FrameDeltaTime;
            float t = counter / explodePeriod;
            Weigh(0, (1f - t) * 100f);
            Weigh(1, t * 100f);
            yield return Wait.NextFrame;
        }
    }

    // A level may burst a pimple while it loads, before its mesh and this pimple's own start are there.
    private void Weigh(int shape, float weight)
    {
        smr ??= GetComponent<SkinnedMeshRenderer>();
        smr?.SetBlendShapeWeight(shape, weight);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (used || !other.Object.CompareTag("Player")) return;
        used = true;
        StartRoutine(ExplodeCo());
        other.Object.GetComponent<Health>()?.Die(Object);
    }

    public void Fill(IDictionary<string, object> outcome) => RunReports.Add(outcome, "pimplesBurst", used ? 1 : 0);
}
