using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// Tweens of canvas elements. Placement tweens are targeted at the element's object (like the transform tweens), fades
/// and colours at the faded component, so destroying either ends them quietly and kill-by-target finds them.
/// </summary>
public static class UiTweenExtensions
{
    /// <summary>Moves the anchored position (canvas units of the parent).</summary>
    public static Tween DoAnchorPos(this RectTransform rect, Vector2 endValue, float duration) =>
        Runner(rect).To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, endValue, duration).SetTarget(rect.Object);

    public static Tween DoAnchorPosX(this RectTransform rect, float endValue, float duration) =>
        Runner(rect).To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = new Vector2(v, rect.AnchoredPosition.Y), endValue, duration).SetTarget(rect.Object);

    public static Tween DoAnchorPosY(this RectTransform rect, float endValue, float duration) =>
        Runner(rect).To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, v), endValue, duration).SetTarget(rect.Object);

    public static Tween DoSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        Runner(rect).To(() => rect.sizeDelta, v => rect.SizeDelta = v, endValue, duration).SetTarget(rect.Object);

    /// <summary>Fades a whole subtree.</summary>
    public static Tween DoFade(this CanvasGroup group, float endValue, float duration) =>
        Runner(group).To(() => group.alpha, v => group.alpha = v, endValue, duration).SetTarget(group);

    /// <summary>Fades the image's colour alpha.</summary>
    public static Tween DoFade(this Image image, float endValue, float duration) =>
        Runner(image).To(() => image.color.a, v => image.color.a = v, endValue, duration).SetTarget(image);

    /// <summary>Fades the label's colour alpha (its outline and shadow fade with it).</summary>
    public static Tween DoFade(this Label label, float endValue, float duration) =>
        Runner(label).To(() => label.color.a, v => label.color.a = v, endValue, duration).SetTarget(label);

    /// <summary>Blends the colour, from the one it has when the tween starts (after any delay).</summary>
    public static Tween DoColor(this Graphic graphic, Color endValue, float duration)
    {
        var from = graphic.color;
        return Runner(graphic).To(() => { from = graphic.color; return 0f; }, t => graphic.color = Color.Lerp(from, endValue, t), 1f, duration)
            .SetTarget(graphic);
    }

    public static Tween DoFillAmount(this Image image, float endValue, float duration) =>
        Runner(image).To(() => image.fillAmount, v => image.fillAmount = v, endValue, duration).SetTarget(image);

    public static Tween DoValue(this Slider slider, float endValue, float duration) =>
        Runner(slider).To(() => slider.value, v => slider.Value = v, endValue, duration).SetTarget(slider);

    private static TweenRunner Runner(Component c)
    {
        ArgumentNullException.ThrowIfNull(c);
        var runtime = c.Object.Runtime ?? Runtime.Current
            ?? throw new InvalidOperationException($"'{c.Object.Name}' is in no running scene, so it cannot be tweened.");
        return runtime.Tweens;
    }
}
