namespace RazorRun.Game;

/// <summary>The kinds of procedural body: a limb (a tube along a curve), an ellipsoid, a gently curved slab for a back, the same slab with two mounds for a chest.</summary>
public enum BodyShape
{
    LIMB = 0,
    ELLIPSOID = 1,
    PANEL = 2,
    CHEST = 3,
}
