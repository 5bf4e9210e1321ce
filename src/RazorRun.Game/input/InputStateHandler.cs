namespace RazorRun.Game;

/// <summary>Handler of the drag input's touch-phase events.</summary>
public delegate void InputStateHandler();
