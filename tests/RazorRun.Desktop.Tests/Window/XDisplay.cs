using System.Diagnostics;
using System.Runtime.InteropServices;

namespace RazorRun.Desktop.Tests.Window;

/// <summary>
/// A display for window tests: the session's own when DISPLAY is set, else a private Xvfb server started here and
/// stopped on dispose. None at all when neither exists; the test then says so and passes without drawing.
/// </summary>
internal sealed class XDisplay : IDisposable
{
    private Process? _server;

    public string? Name { get; private set; }
    public string? Problem { get; private set; }

    public static XDisplay Open()
    {
        var d = new XDisplay();
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { d.Name = existing; return d; }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) { d.Problem = "no DISPLAY and no Xvfb installed"; return d; }
        for (int attempt = 0; attempt < 5 && d.Name == null; attempt++)
        {
            int number = 100 + Random.Shared.Next(800);
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{number}") && !p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{number}")) { Kill(p); continue; }
            d._server = p;
            d.Name = $":{number}";
        }
        if (d.Name == null) { d.Problem = "Xvfb did not start"; return d; }
        // Native code reads the C environment, which the managed one does not update.
        Environment.SetEnvironmentVariable("DISPLAY", d.Name);
        SetEnv("DISPLAY", d.Name, 1);
        return d;
    }

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    private static extern int SetEnv(string name, string value, int overwrite);

    private static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static void Kill(Process p)
    {
        try { if (!p.HasExited) p.Kill(); p.WaitForExit(2000); } catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose()
    {
        if (_server == null) return;
        Kill(_server);
        _server = null;
    }
}
