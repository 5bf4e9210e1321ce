namespace RazorRun.Engine;

/// <summary>A bar showing a value between a minimum and a maximum through a fill rectangle or a filled image.</summary>
public sealed class Slider : Component
{
    public float minValue;
    public float maxValue = 1f;
    /// <summary>Stored as written; the fill shows it clamped to the range (see <see cref="Value"/>).</summary>
    public float value;
    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Stretched along the slider by the value through its anchors.</summary>
    public RectTransform? fillRect;
    /// <summary>Given the normalised value as its fill amount.</summary>
    public Image? fillImage;
    /// <summary>Moved along the slider to the value.</summary>
    public RectTransform? handleRect;
    /// <summary>Players cannot drag this slider; it only shows progress.</summary>
    public bool interactable;

    /// <summary>The value clamped to the range; setting it updates the fill at once.</summary>
    public float Value
    {
        get => Clamp(value);
        set { this.value = Clamp(value); Apply(); }
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get
        {
            float range = maxValue - minValue;
            if (!(MathF.Abs(range) > 1e-12f)) return 0f;
            float n = (Clamp(value) - minValue) / range;
            return float.IsNaN(n) ? 0f : Math.Clamp(n, 0f, 1f);
        }
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) return minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        return Math.Clamp(v, lo, hi);
    }

    /// <summary>Moves the fill and handle to the current value (the layout pass calls this every frame).</summary>
    public void Apply()
    {
        float n = NormalizedValue;
        if (fillRect != null)
        {
            switch (direction)
            {
                case SliderDirection.LeftToRight: fillRect.anchorMin.X = 0f; fillRect.anchorMax.X = n; break;
                case SliderDirection.RightToLeft: fillRect.anchorMin.X = 1f - n; fillRect.anchorMax.X = 1f; break;
                case SliderDirection.BottomToTop: fillRect.anchorMin.Y = 0f; fillRect.anchorMax.Y = n; break;
                case SliderDirection.TopToBottom: fillRect.anchorMin.Y = 1f - n; fillRect.anchorMax.Y = 1f; break;
            }
        }
        if (handleRect != null)
        {
            bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
            float p = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 1f - n : n;
            if (horizontal) { handleRect.anchorMin.X = p; handleRect.anchorMax.X = p; }
            else { handleRect.anchorMin.Y = p; handleRect.anchorMax.Y = p; }
        }
        if (fillImage != null) fillImage.fillAmount = n;
    }
}
