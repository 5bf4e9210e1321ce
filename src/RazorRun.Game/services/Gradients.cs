namespace RazorRun.Game;

/// <summary>Gradient slots of a palette, by list index.</summary>
public enum Gradients
{
    /// <summary>The sky behind a level: the top of the screen at 0, the bottom at 1.</summary>
    BACKGROUND = 0,
}
