namespace RazorRun.Engine;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle (rounded corners keep their radius).</summary>
    Simple,
    /// <summary>Only a fraction of the sprite, by <see cref="Image.fillAmount"/>.</summary>
    Filled,
}
