using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Cheers the rider on with a word over the razor: "CLOSE ONE!" when it slips past a pimple or a hazard without
/// touching it, and a streak word when it shaves a lot of hair in a short time. One word at a time, then a rest.
/// </summary>
public class ShaverCallouts : Component
{
    public const string NearMissWord = "CLOSE ONE!";
    private static readonly string[] StreakWords = { "SMOOTH!", "CLEAN!", "SILKY!" };

    /// <summary>How near (between the razor's origin and the hazard's) counts as a near miss.</summary>
    public float nearMissDistance = 0.45f;
    /// <summary>Strands shaved within <see cref="streakWindow"/> seconds that make a streak.</summary>
    public int streakStrands = 120;
    public float streakWindow = 1f;
    /// <summary>Seconds after a word before the next one; longer than a word's life, so two never show together.</summary>
    public float coolDown = 1.6f;
    /// <summary>Seconds of quiet once the run starts, while the game panel's own start words are on screen.</summary>
    public float quietAtStart = 1.5f;
    public float height = 0.35f;

    private ShaverBehaviour? shaver;
    private Health? health;
    private Transform[] hazards = Array.Empty<Transform>();
    private AcneBehaviour?[] pimples = Array.Empty<AcneBehaviour?>();
    private bool[] near = Array.Empty<bool>();
    private float windowStart;
    private int windowCount;
    private float quietUntil;
    private int nextStreakWord;

    protected override void Awake() => GameManager.OnStart += RunStarted;

    protected override void OnDestroy() => GameManager.OnStart -= RunStarted;

    private void RunStarted() => quietUntil = MathF.Max(quietUntil, Time.Time + quietAtStart);

    protected override void Start()
    {
        shaver = GetComponent<ShaverBehaviour>();
        health = GetComponent<Health>();
        // Pimples and hazards are placed when the level loads; the list is taken once.
        var acne = Scene.FindObjectsOfType<AcneBehaviour>();
        var contacts = Scene.FindObjectsOfType<HazardContact>();
        hazards = new Transform[acne.Count + contacts.Count];
        pimples = new AcneBehaviour?[hazards.Length];
        near = new bool[hazards.Length];
        for (int i = 0; i < acne.Count; i++) { hazards[i] = acne[i].Transform; pimples[i] = acne[i]; }
        for (int i = 0; i < contacts.Count; i++) hazards[acne.Count + i] = contacts[i].Transform;
        windowStart = Time.Time;
        windowCount = shaver?.ShavedCount ?? 0;
    }

    protected override void Update()
    {
        if (health != null && !health.alive) return;
        // Once the level is won or failed the end panels have the screen.
        var game = GameManager.instance;
        if (game != null && !game.IsDestroyed && game.gameState is GameState.WIN or GameState.FAIL) return;
        float now = Time.Time;
        bool nearMiss = PassedNear();
        bool streak = Streak(now);
        if (now < quietUntil) return;
        if (nearMiss) Say(NearMissWord, now);
        else if (streak)
        {
            Say(StreakWords[nextStreakWord], now);
            nextStreakWord = (nextStreakWord + 1) % StreakWords.Length;
        }
    }

    // True when the razor has just left the near zone of a pimple or hazard it never touched (touching kills it).
    private bool PassedNear()
    {
        var p = Transform.Position;
        float d2 = nearMissDistance * nearMissDistance;
        bool passed = false;
        for (int i = 0; i < hazards.Length; i++)
        {
            var h = hazards[i];
            if (h == null || h.Object.IsDestroyed || pimples[i] is { Used: true }) { near[i] = false; continue; }
            bool inside = Vector3.DistanceSquared(p, h.Position) < d2;
            if (near[i] && !inside) passed = true;
            near[i] = inside;
        }
        return passed;
    }

    private bool Streak(float now)
    {
        if (shaver == null) return false;
        int count = shaver.ShavedCount;
        if (now - windowStart > streakWindow)
        {
            windowStart = now;
            windowCount = count;
            return false;
        }
        if (count - windowCount < streakStrands) return false;
        windowStart = now;
        windowCount = count;
        return true;
    }

    private void Say(string word, float now)
    {
        var canvas = CanvasHandler.instance;
        if (canvas == null) return;
        quietUntil = now + coolDown;
        canvas.DisplayWorldMessage(Transform.Position + new Vector3(0f, height, 0f), word, true, new Vector3(0f, 0.25f, 0f),
            1f, 0.9f, 0.8f, 0.2f, 0.2f);
    }
}
