using System.Numerics;

namespace RazorRun.Game;

/// <summary>Handler of the drag input's movement event: this frame's finger motion times the sensitivities.</summary>
public delegate void InputMovementHandler(Vector2 movement);
