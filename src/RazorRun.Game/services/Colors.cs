namespace RazorRun.Game;

/// <summary>Colour slots of a palette, by list index: the skin and hair a zone dresses its bodies in.</summary>
public enum Colors
{
    SKIN = 0,
    BLUSH = 1,
    HAIR = 2,
}
