using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Fills a row of stars one after another, each with a short pop, for a rating.</summary>
public sealed class StarsManager : Component
{
    private const float PopScale = 1.5f;
    private const float PopTime = 0.2f;
    private const float Stagger = 0.2f;

    public Sprite? filledStar;
    public Image[]? starImages;

    public void FillStars(int count)
    {
        if (starImages == null) return;
        for (int i = 0; i < count && i < starImages.Length; i++)
        {
            var star = starImages[i];
            if (star == null) continue;
            var t = star.Transform;
            t.DoScale(t.LocalScale * PopScale, PopTime)
                .SetDelay(Stagger * i)
                .SetLoops(2, LoopType.Yoyo)
                .SetEase(Ease.Linear)
                .OnComplete(() => star.sprite = filledStar);
        }
    }
}
