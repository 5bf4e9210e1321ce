namespace RazorRun.Engine;

/// <summary>One haptic pattern request: the kind (0..9) and the extra options the haptics library takes.</summary>
public readonly record struct HapticRequest(int Kind, bool FallbackToVibrate, bool RumbleController, int ControllerId);
