/*
 * Checks that the vibration handler applies the stored choice to the haptics on its first frame.
 */
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.UI;

public class SettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        // The static reference would otherwise outlive this test's host.
        VibrationHandler.instance = null;
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void Vibration_handler_switches_haptics_from_the_stored_choice_at_start(int? stored, bool on)
    {
        if (stored is int v) _host.Store.SetInt(VibrationHandler.VibrateKey, v);
        // Starting from the opposite state proves that the handler did the switching.
        _host.Runtime.Haptics.Active = !on;
        VibrationHandler handler = null!;
        _host.LoadScene("Settings", scene => handler = scene.CreateObject("Vibration").AddComponent<VibrationHandler>());
        Assert.Same(handler, VibrationHandler.instance);

        _host.Step();

        Assert.Equal(on, handler.allowedToVibrate);
        Assert.Equal(on, _host.Runtime.Haptics.Active);
    }
}
