namespace RazorRun.Game;

/// <summary>The shapes a <see cref="ProceduralMesh"/> can build.</summary>
public enum PrimitiveKind
{
    BOX = 0,
    SPHERE = 1,
    CONE = 2,
}
