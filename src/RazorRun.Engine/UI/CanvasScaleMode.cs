namespace RazorRun.Engine;

/// <summary>How a canvas turns its reference resolution into a scale for the screen it is on.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blends the width and height ratios by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>
    /// The smaller of the two ratios: the whole reference rectangle always fits on the screen, and the screen's
    /// extra room (sideways on a wide screen, up and down on a tall one) widens the canvas beyond it.
    /// </summary>
    Expand,
}
