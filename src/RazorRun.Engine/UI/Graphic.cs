namespace RazorRun.Engine;

/// <summary>Something a canvas draws: a colour and whether it catches pointer presses.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Catches presses (and hides what lies below from them), even when its colour is transparent.</summary>
    public bool raycastTarget = true;

    public float Alpha
    {
        get => color.a;
        set => color.a = value;
    }

    /// <summary>The rectangle transform on the same object, if any.</summary>
    public RectTransform? RectTransform => GetComponent<RectTransform>();
}
