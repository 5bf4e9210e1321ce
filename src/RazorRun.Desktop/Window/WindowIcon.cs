using Raylib_cs;
using RazorRun.Engine;

namespace RazorRun.Desktop.Window;

/// <summary>The window's icon, content/icon.png (an RGBA PNG, as the window system wants it).</summary>
internal static class WindowIcon
{
    public const string FileName = "icon.png";

    /// <summary>Sets the icon of the open window; a missing or unreadable file is logged and the window keeps the default.</summary>
    public static void Set(string? root, Log log)
    {
        var path = root == null ? null : Path.Combine(root, FileName);
        if (path == null || !File.Exists(path))
        {
            log.Warning($"[WINDOW] {path ?? "content/" + FileName}: icon not found; the window keeps the default icon.");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            log.Warning($"[WINDOW] {path}: not a readable image; the window keeps the default icon.");
            return;
        }
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
