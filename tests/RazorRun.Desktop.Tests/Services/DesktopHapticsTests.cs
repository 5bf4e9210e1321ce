/*
 * Sends haptic requests to DesktopHaptics and checks which one it remembers as the last, how it
 * words it, and that nothing is remembered while it is switched off.
 */
using RazorRun.Desktop.Services;
using RazorRun.Desktop.Window;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Services;

public class DesktopHapticsTests
{
    /// <summary>
    /// A known kind shows its name and number; 42 has no name and falls back to the bare number.
    /// </summary>
    [Theory]
    [InlineData(0, "Selection (0)")]
    [InlineData(3, "Failure (3)")]
    [InlineData(9, "None (9)")]
    [InlineData(42, "kind 42")]
    public void The_overlay_shows_the_last_pattern_played(int kind, string shown)
    {
        var haptics = new DesktopHaptics();
        haptics.Play(new HapticRequest(1, false, false, -1));
        haptics.Play(new HapticRequest(kind, false, false, -1));
        Assert.Equal(shown, ((IOverlayInfo)haptics).LastHaptic);
    }

    [Fact]
    public void Switched_off_it_drops_requests()
    {
        var haptics = new DesktopHaptics();
        haptics.Play(new HapticRequest(1, false, false, -1));
        haptics.Active = false;
        haptics.Play(new HapticRequest(3, false, false, -1));
        // The request for kind 3 came while inactive, so both the text and the count still stand
        // at the first one.
        Assert.Equal(("Success (1)", 1), (haptics.LastHaptic, haptics.PlayedCount));
    }
}
