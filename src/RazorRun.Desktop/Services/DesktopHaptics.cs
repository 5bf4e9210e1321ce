using RazorRun.Desktop.Window;
using RazorRun.Engine;

namespace RazorRun.Desktop.Services;

/// <summary>
/// Haptics on a desktop: there is no motor, so a pattern only shows up as "the last haptic" on the debug overlay.
/// Switched off, requests are dropped like on a phone with vibration disabled.
/// </summary>
public sealed class DesktopHaptics : IHaptics, IOverlayInfo
{
    // Names of the pattern kinds 0..9 as the game passes them.
    private static readonly string[] KindNames =
    [
        "Selection", "Success", "Warning", "Failure", "LightImpact",
        "MediumImpact", "HeavyImpact", "RigidImpact", "SoftImpact", "None",
    ];

    private static readonly string[] Labels = BuildLabels();

    public bool Active { get; set; } = true;

    public string? LastHaptic { get; private set; }

    public int PlayedCount { get; private set; }

    public void Play(HapticRequest request)
    {
        if (!Active) return;
        PlayedCount++;
        // Labels are made once so a haptic per hair strand builds no strings.
        LastHaptic = (uint)request.Kind < (uint)Labels.Length ? Labels[request.Kind] : "kind " + request.Kind;
    }

    private static string[] BuildLabels()
    {
        var labels = new string[KindNames.Length];
        for (int i = 0; i < labels.Length; i++) labels[i] = $"{KindNames[i]} ({i})";
        return labels;
    }
}
