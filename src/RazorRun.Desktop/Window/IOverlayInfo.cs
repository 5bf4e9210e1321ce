namespace RazorRun.Desktop.Window;

/// <summary>Extra lines for the window's debug overlay, from services the window does not own.</summary>
public interface IOverlayInfo { string? LastHaptic { get; } }
