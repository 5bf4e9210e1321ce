namespace RazorRun.Engine;

/// <summary>A stretch of a label's plain text with one style, as the rich-text tags left it.</summary>
public readonly record struct TextRun(int Start, int Length, bool Bold, bool HasColor, Color Color, bool HasSize, float Size)
{
    public bool SameStyle(in TextRun other) =>
        Bold == other.Bold && HasColor == other.HasColor && (!HasColor || Color == other.Color) && HasSize == other.HasSize && (!HasSize || Size == other.Size);
}
