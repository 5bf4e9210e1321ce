using Raylib_cs;
using RazorRun.Engine;

namespace RazorRun.Desktop.Drawing;

/// <summary>
/// The 3D world of a paused game, drawn once and kept as a texture: nothing in it moves while the game stands, and
/// drawing thousands of strands again for every frame of a pause panel would spend the CPU a pause should save.
/// The canvases are still drawn over it each frame.
/// </summary>
internal sealed class FrozenScene : IDisposable
{
    private Texture2D _texture;
    private bool _held;

    /// <summary>Draws the kept world, or draws the world and keeps it when there is none of this size yet.</summary>
    public void Draw(Runtime runtime, SceneRenderer renderer, int width, int height)
    {
        if (_held && _texture.Width == width && _texture.Height == height)
        {
            Raylib.DrawTexture(_texture, 0, 0, Raylib_cs.Color.White);
            return;
        }
        Release();
        renderer.Draw(runtime, width, height);
        // Whatever is still batched must reach the framebuffer before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // Antialiased edges read back with partial alpha; drawn over the cleared screen they would come out dark.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        _held = Raylib.IsTextureValid(_texture);
    }

    /// <summary>Lets the kept world go (the game runs again).</summary>
    public void Release()
    {
        if (_held) Raylib.UnloadTexture(_texture);
        _held = false;
    }

    public void Dispose() => Release();
}
