namespace RazorRun.Game;

/// <summary>Gradient slots of a palette, by list index; the slots themselves are authored content.</summary>
public enum Gradients
{
}
