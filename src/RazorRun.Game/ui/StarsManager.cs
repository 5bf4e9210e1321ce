using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Fills a row of stars one after another, each with a short pop, for a rating. On the win panel it rates the
/// level when the panel is shown: one star for the win, more for the share of the level's hair that was shaved.
/// </summary>
public sealed class StarsManager : Component
{
    private const float PopScale = 1.5f;
    private const float PopTime = 0.2f;
    private const float Stagger = 0.2f;

    public Sprite? filledStar;
    public Image[]? starImages;
    // A filled star takes this tint with its picture, so the empty ones can be authored as pale outlines of it;
    // white shows the picture as drawn.
    public Color filledColor = Color.White;
    // Shares of the hair shaved, measured on the shipped levels: a plain ride down the middle shaves about 40 to
    // 47 %, quick sweeps from side to side 55 to 60 %.
    public float twoStarShare = 0.4f;
    public float threeStarShare = 0.55f;

    // The win panel is shown by the win itself, so its first frame is the moment to rate.
    protected override void Start()
    {
        var game = GameManager.instance;
        if (game == null || game.IsDestroyed || game.gameState != GameState.WIN) return;
        FillStars(StarsFor(HairShare()));
    }

    /// <summary>Stars earned by a win that shaved <paramref name="share"/> (0..1) of the hair.</summary>
    public int StarsFor(float share) => share >= threeStarShare ? 3 : share >= twoStarShare ? 2 : 1;

    public void FillStars(int count)
    {
        if (starImages == null)
        {
            Log.Error("[STARS] StarsManager.starImages: not set; no star is filled.");
            return;
        }
        for (int i = 0; i < count && i < starImages.Length; i++)
        {
            var star = starImages[i];
            if (star == null)
            {
                Log.Error("[STARS] StarsManager.starImages: a slot is not set; its star stays empty.");
                continue;
            }
            var t = star.Transform;
            t.DoScale(t.LocalScale * PopScale, PopTime)
                .SetDelay(Stagger * i)
                .SetLoops(2, LoopType.Yoyo)
                .SetEase(Ease.Linear)
                .OnComplete(() =>
                {
                    star.sprite = filledStar;
                    star.color = filledColor;
                });
        }
    }

    // The counts come from the same reports a headless run writes (planted by the hair fields, shaved by the
    // razor), so the stars agree with a run's outcome. A level without hair has nothing left to shave.
    private float HairShare()
    {
        var outcome = new Dictionary<string, object>();
        var objects = new List<SceneObject>();
        Scene.GetObjects(objects);
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is IRunReport report) report.Fill(outcome);
        }
        int total = Count(outcome, "hairTotal");
        return total > 0 ? Math.Clamp(Count(outcome, "hairShaved") / (float)total, 0f, 1f) : 1f;
    }

    private static int Count(Dictionary<string, object> outcome, string key) => outcome.TryGetValue(key, out var v) && v is int n ? n : 0;
}
