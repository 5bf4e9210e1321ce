namespace RazorRun.Game;

/// <summary>Material slots of a palette, by list index.</summary>
public enum Materials
{
    GROUND = 0,
}
