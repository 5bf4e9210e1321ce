namespace RazorRun.Engine;

/// <summary>A coloured sprite over its rectangle, whole or filled to a fraction; rounded corners, outline and shadow for panels.</summary>
public sealed class Image : Graphic
{
    /// <summary>Null draws a plain rectangle (rounded by <see cref="cornerRadius"/>).</summary>
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;

    /// <summary>Stored as written; the drawn fraction is clamped to 0..1 (see <see cref="FillAmount"/>).</summary>
    public float fillAmount = 1f;

    /// <summary>Corner radius in canvas units for "white" and "rounded" sprites; 0 gives sharp corners.</summary>
    public float cornerRadius;

    public Color outlineColor = Color.Clear;
    /// <summary>Outline thickness in canvas units; 0 draws none. The outline is the shape grown and drawn behind, so it reads cleanly under an opaque fill.</summary>
    public float outlineWidth;

    public Color shadowColor = Color.Clear;
    /// <summary>Shadow offset in canvas units (y up); a transparent shadow colour draws none.</summary>
    public System.Numerics.Vector2 shadowOffset = new(0f, -8f);

    /// <summary>The fill fraction, clamped to 0..1 (not-a-number reads as 0).</summary>
    public float FillAmount
    {
        get => Clamp01(fillAmount);
        set => fillAmount = Clamp01(value);
    }

    /// <summary>How much of the sprite is drawn: 1 for simple images, the clamped fill amount for filled ones.</summary>
    public float VisibleFraction => type == ImageType.Filled ? Clamp01(fillAmount) : 1f;

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
