using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>A centred row of equal bar pieces; the first ones show the filled picture, the rest the empty one.</summary>
public sealed class UIStageProgressBar : Component
{
    public int barCount;
    public Sprite? barPieceEmpty;
    public Sprite? barPieceFilled;
    public float horizontalSpace;
    public SceneObject? barObject;
    public float fillRate;
    public List<Image> bars = new();

    protected override void Start()
    {
        int n = barCount;
        if (n >= 1 && barObject == null)
        {
            Log.Error($"[STAGE BAR] {Object.Path}: barObject is not set; the bar has no pieces.");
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
        for (int i = 0; i < count; i++) bars[i].sprite = barPieceEmpty;
        int filled = Math.Min((int)(fill * bars.Count), bars.Count);
        for (int i = 0; i < filled; i++) bars[i].sprite = barPieceFilled;
    }

    /// <summary>Adds one piece's worth to the fill; past a full bar the rate keeps growing while the display stays full.</summary>
    public void IncreaseByOne()
    {
        fillRate += 1f / barCount;
        UpdateBar(fillRate);
    }
}
