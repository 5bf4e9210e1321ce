using RazorRun.Desktop.Session;


namespace RazorRun.Desktop.Tests.Levels;

/// <summary>
/// Looks for a steering plan that wins a level, depth first: a run that dies gets a change of steering a little
/// before the frame it died in, away from the side it died on; a change that carries the razor further is built on,
/// one that does not is dropped for the next. Hazards start moving with the run, so when the player taps does not
/// matter: every candidate starts at the same frame. The same level gives the same candidates in the same order.
/// </summary>
internal sealed class WinSearch(Func<SteeringPlan, RideOutcome> play, float dt = HeadlessRunner.DefaultDt)
{
    public const int MaxCandidates = 200;

    // How many frames before the death a change starts: enough to slide and settle, then earlier, then later.
    private static readonly int[] Leads = [24, 40, 12];
    private static readonly float[] Targets = [-1f, 0f, 1f];

    // A killer that has stopped this many candidates is taken for a wall no steering gets past (a hazard that
    // sweeps the whole width just as the razor arrives): searching on would only spend the budget on it.
    public const int MaxDeathsByOneCause = 12;

    private readonly Dictionary<string, int> _deaths = new(StringComparer.Ordinal);

    // A change that dies within this many frames of where its parent died has not got past what killed it.
    private const int Progress = 3;

    public int Candidates { get; private set; }
    public SteeringPlan? Winner { get; private set; }
    public RideOutcome? WinningOutcome { get; private set; }

    /// <summary>The candidate that got furthest, for the message when nothing wins.</summary>
    public RideOutcome? Best { get; private set; }

    /// <summary>Every candidate tried, in order, with how it ended: printed when nothing wins.</summary>
    public List<string> Trace { get; } = new();

    public bool Run()
    {
        var plan = SteeringPlan.None(SteeringPlan.DefaultStart);
        return Explore(plan, Try(plan));
    }

    private RideOutcome Try(SteeringPlan plan)
    {
        Candidates++;
        var outcome = play(plan);
        Trace.Add($"{plan}: {outcome}");
        if (outcome.Died) _deaths[outcome.Cause ?? ""] = _deaths.GetValueOrDefault(outcome.Cause ?? "") + 1;
        if (Best == null || outcome.Won || (!Best.Won && outcome.Fraction > Best.Fraction)) Best = outcome;
        if (outcome.Won)
        {
            Winner = plan;
            WinningOutcome = outcome;
        }
        return outcome;
    }

    private bool Explore(SteeringPlan plan, RideOutcome outcome)
    {
        if (outcome.Won) return true;
        if (!outcome.Died) return false;
        int death = DeathFrame(outcome);
        float current = plan.TargetAt(death);
        foreach (int lead in Leads)
            foreach (float target in Order(current, outcome.Lateral ?? 0f))
            {
                int at = death - lead;
                if (at < plan.NextFree) continue;
                if (Candidates >= MaxCandidates || _deaths.GetValueOrDefault(outcome.Cause ?? "") >= MaxDeathsByOneCause) return false;
                var child = plan.With(at, target);
                var o = Try(child);
                if (o.Won) return true;
                if (o.Died && DeathFrame(o) > death + Progress && Explore(child, o)) return true;
            }
        return false;
    }

    // The frame in whose tick the razor died: after frame k (0-based) the clock reads (k + 1) dt.
    private int DeathFrame(RideOutcome o) => (int)Math.Round(o.DeathSeconds!.Value / dt) - 1;

    // Away from the side the razor died on first; what killed it sits near where it died.
    private static IEnumerable<float> Order(float current, float lateral)
    {
        float side = lateral > 0.02f ? 1f : lateral < -0.02f ? -1f : 0f;
        var list = new List<float>(Targets.Length);
        foreach (float t in Targets)
            if (t != current) list.Add(t);
        list.Sort((a, b) => MathF.Abs(b - side).CompareTo(MathF.Abs(a - side)));
        return list;
    }
}
