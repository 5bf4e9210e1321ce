using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>A centred row of equal bar pieces; the first ones show the filled picture, the rest the empty one.</summary>
public sealed class UIStageProgressBar : Component
{
    [Limit(0, 64)] public int barCount;
    public Sprite? barPieceEmpty;
    public Sprite? barPieceFilled;
    // Pieces take these tints with their pictures, so one rounded shape can serve as both; white shows a picture as drawn.
    public Color barPieceEmptyColor = Color.White;
    public Color barPieceFilledColor = Color.White;
    public float horizontalSpace;
    public SceneObject? barObject;
    public float fillRate;
    public List<Image> bars = new();
    private bool built;

    protected override void Start() => Build();

    /// <summary>Shows <paramref name="completed"/> of <paramref name="stages"/> pieces filled, building the row again when its length changes.</summary>
    public void ShowStages(int stages, int completed)
    {
        if (stages < 1)
        {
            Log.Error($"[STAGE BAR] {stages} stages asked for; the bar needs at least one.");
            return;
        }
        bool rebuild = built && stages != barCount;
        barCount = stages;
        int done = Math.Clamp(completed, 0, stages);
        // Half a piece over the filled share, so single-precision rounding never drops the last filled piece.
        fillRate = done == 0 ? 0f : (done + 0.5f) / stages;
        if (rebuild)
        {
            for (int i = 0; i < bars.Count; i++) Destroy(bars[i].Object);
            bars.Clear();
            built = false;
            Build();
        }
        else if (built) UpdateBar(fillRate);
    }

    private void Build()
    {
        built = true;
        int n = barCount;
        if (n >= 1 && barObject == null)
        {
            Log.Error("[STAGE BAR] UIStageProgressBar.barObject: not set; the bar has no pieces.");
            return;
        }
        if (n >= 1)
        {
            float offset = horizontalSpace * ((n % 2 == 0 ? 0.5f : 0f) + (n - 1) / 2);
            for (int i = 0; i < n; i++)
            {
                var piece = Instantiate(barObject!, Transform, keepWorld: true);
                var rect = piece.GetComponent<RectTransform>() ?? piece.AddComponent<RectTransform>();
                // Let the copy settle at its kept place first, so the anchored position below is what counts.
                rect.Refresh();
                rect.AnchoredPosition = new(horizontalSpace * i - offset, 0f);
                piece.Transform.LocalScale = System.Numerics.Vector3.One;
                var image = piece.GetComponent<Image>();
                if (image != null) bars.Add(image);
            }
        }
        UpdateBar(fillRate);
    }

    /// <summary>Shows <paramref name="fill"/> (clamped to 0..1) without changing <see cref="fillRate"/>.</summary>
    public void UpdateBar(float fill)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        int count = Math.Min(barCount, bars.Count);
        for (int i = 0; i < count; i++) Paint(bars[i], barPieceEmpty, barPieceEmptyColor);
        int filled = Math.Min((int)(fill * bars.Count), bars.Count);
        for (int i = 0; i < filled; i++) Paint(bars[i], barPieceFilled, barPieceFilledColor);
    }

    private static void Paint(Image piece, Sprite? sprite, Color color)
    {
        piece.sprite = sprite;
        piece.color = color;
    }

    /// <summary>Adds one piece's worth to the fill; past a full bar the rate keeps growing while the display stays full.</summary>
    public void IncreaseByOne()
    {
        fillRate += 1f / barCount;
        UpdateBar(fillRate);
    }
}
