namespace RazorRun.Game;

/// <summary>Groups of the reference registry; <see cref="NULL"/> is no group and has no member list.</summary>
public enum Group
{
    NULL = 0,
    PLAYER = 1,
    COLLECTIBLE = 2,
}
