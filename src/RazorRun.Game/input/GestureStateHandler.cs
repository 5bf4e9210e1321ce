namespace RazorRun.Game;

/// <summary>Handler of the gesture recognizer's events.</summary>
public delegate void GestureStateHandler();
