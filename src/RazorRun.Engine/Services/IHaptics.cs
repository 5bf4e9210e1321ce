namespace RazorRun.Engine;

/// <summary>The haptic feedback library: plays patterns and can be switched off as a whole.</summary>
public interface IHaptics
{
    bool Active { get; set; }
    void Play(HapticRequest request);
}
