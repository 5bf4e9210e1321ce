using Raylib_cs;
using RazorRun.Engine;

namespace RazorRun.Desktop.Window;

/// <summary>Writes what the window has drawn so far this frame to a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>Saves the framebuffer to <paramref name="path"/>, making its folder; a failure is logged, not thrown.</summary>
    public static void Save(Log log, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Whatever is still batched must reach the framebuffer before it is read back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) log.Info($"[WINDOW] Screenshot saved to {full}");
            else log.Error($"[WINDOW] Could not write the screenshot {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"[WINDOW] Could not write the screenshot {path}: {e.Message}");
        }
    }
}
