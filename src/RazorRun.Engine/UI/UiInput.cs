using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// Turns the primary pointer into button clicks (press and release over the same button) before the frame hooks
/// run, and answers whether a pointer is over a control. Created on first use; it hooks itself to the frame.
/// </summary>
public sealed class UiInput : IRuntimeService
{
    private Runtime? _runtime;
    private Button? _pressed;

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.BeforeUpdate += OnBeforeUpdate;
    }

    /// <summary>The button a held press began on, if it is still held.</summary>
    public Button? PressedButton => _pressed;

    private UiWorld World => _runtime!.Service<UiWorld>();

    private void OnBeforeUpdate()
    {
        var input = _runtime!.Input;
        var world = World;
        if (world.CanvasCount == 0)
        {
            Release();
            return;
        }
        world.Layout();
        var pos = input.PointerPosition;
        if (input.PointerPressed)
        {
            Release();
            var b = ButtonAt(world, pos);
            if (b != null && b.IsInteractable) _pressed = b;
        }
        if (_pressed == null) return;
        if (_pressed.IsDestroyed || !_pressed.IsInteractable)
        {
            Release();
            return;
        }
        var under = ButtonAt(world, pos);
        if (input.PointerReleased)
        {
            var b = _pressed;
            Release();
            if (under == b) b.Click();
            return;
        }
        _pressed.IsPressed = under == _pressed;
    }

    private void Release()
    {
        if (_pressed != null) _pressed.IsPressed = false;
        _pressed = null;
    }

    private static Button? ButtonAt(UiWorld world, Vector2 pos)
    {
        var g = world.Raycast(pos);
        return g?.Object.GetComponentInParent<Button>();
    }

    /// <summary>
    /// True when the pointer is over a control of a live canvas: −1 is the mouse, 0 the first touch (or, with no
    /// touch down, the held mouse standing in for it), n the touch with that finger id.
    /// </summary>
    public bool IsPointerOverControl(int pointerId = -1)
    {
        if (_runtime == null) return false;
        if (!TryPointerPosition(_runtime.Input, pointerId, out var pos)) return false;
        var world = World;
        return world.CanvasCount > 0 && world.Raycast(pos) != null;
    }

    /// <summary>True when the pointer (ids as for <see cref="IsPointerOverControl"/>) is over a button that takes presses now.</summary>
    public bool IsPointerOverButton(int pointerId = -1)
    {
        if (_runtime == null) return false;
        if (!TryPointerPosition(_runtime.Input, pointerId, out var pos)) return false;
        var world = World;
        if (world.CanvasCount == 0) return false;
        var b = ButtonAt(world, pos);
        return b != null && b.IsInteractable;
    }

    private static bool TryPointerPosition(InputFrame input, int pointerId, out Vector2 position)
    {
        position = input.PointerPosition;
        if (pointerId < 0) return true;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId == pointerId) { position = t.Position; return true; }
        }
        return pointerId == 0 && (input.PointerHeld || input.PointerPressed || input.PointerReleased);
    }
}
