using System.Numerics;
using Raylib_cs;
using RazorRun.Engine;

namespace RazorRun.Desktop.Window;

/// <summary>
/// The OS's mouse, touches and keys as the window last polled them, into the engine's input: finger 0, the pointer
/// and the keys, in framebuffer pixels from the bottom-left. It never runs out; the player ends the run.
/// </summary>
internal sealed class OsInput : IInputSource
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    public bool Feed(InputFrame input, int frame)
    {
        int renderWidth = Raylib.GetRenderWidth(), renderHeight = Raylib.GetRenderHeight();
        // This raylib build reports no touches on a desktop; the left button stands in for the first finger.
        int touches = Raylib.GetTouchPointCount();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left) || touches > 0;
        var raw = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        float sx = Raylib.GetScreenWidth() > 0 ? (float)renderWidth / Raylib.GetScreenWidth() : 1f;
        float sy = Raylib.GetScreenHeight() > 0 ? (float)renderHeight / Raylib.GetScreenHeight() : 1f;
        var pos = new Vector2(raw.X * sx, renderHeight - raw.Y * sy);
        input.SetFinger(0, down, pos);
        var mouse = Raylib.GetMousePosition();
        input.SetPointer(down, new Vector2(mouse.X * sx, renderHeight - mouse.Y * sy));
        // Raylib forgets a key that went down and up between two polls (a quick tap at a paused window's low frame
        // rate); its queue of presses still has it.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed()) input.TapKey((Key)code);
        var keys = Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (k == Key.None) continue;
            var rk = (KeyboardKey)(int)k;
            bool held = Raylib.IsKeyDown(rk);
            if (!held && Raylib.IsKeyPressed(rk)) input.TapKey(k);
            input.SetKey(k, held);
        }
        return true;
    }
}
