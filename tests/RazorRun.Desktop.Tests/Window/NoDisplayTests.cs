/*
 * Takes the display away from the process and checks that WindowHost.Run returns 1 with a readable
 * message.
 */
using RazorRun.Desktop.Window;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Window;

public class NoDisplayTests
{
    // Without a display raylib would kill the process; the host must refuse before it touches raylib.
    [Fact]
    public void Without_a_display_the_window_refuses_with_a_clear_message_and_exit_code_1()
    {
        // Only Linux finds its display through this variable; elsewhere the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        var savedErr = Console.Error;
        var err = new StringWriter();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Console.SetError(err);
            using var runtime = new Runtime();
            Assert.Equal(1, WindowHost.Run(runtime, new WindowOptions { Frames = 1 }, null));
        }
        finally
        {
            // The variable and Console.Error belong to the whole process, so both are put back
            // even if the check throws.
            Console.SetError(savedErr);
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
        Assert.Contains("RazorRun needs a display; run with --headless to play without a window.", err.ToString());
    }
}
