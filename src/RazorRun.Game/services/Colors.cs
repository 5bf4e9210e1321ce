namespace RazorRun.Game;

/// <summary>Colour slots of a palette, by list index; the slots themselves are authored content.</summary>
public enum Colors
{
}
