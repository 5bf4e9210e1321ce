namespace RazorRun.Game;

/// <summary>Handler of the game manager's level events (the name's spelling is part of the public surface).</summary>
public delegate void GamaManagerEvent();
