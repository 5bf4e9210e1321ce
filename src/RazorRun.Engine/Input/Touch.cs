using System.Numerics;

namespace RazorRun.Engine;

/// <summary>One finger on the screen this frame: pixels from the bottom-left corner, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
