using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// This frame's touches, keys and pointer. A backend (or the test host) sets the fingers and keys between frames;
/// the runtime turns them into phases and motion at the start of each frame.
/// </summary>
public sealed class InputFrame
{
    public const int MaxTouches = 10;
    private const int KeyCount = 512;

    private readonly Vector2[] _fingerPos = new Vector2[MaxTouches];
    private readonly bool[] _fingerDown = new bool[MaxTouches];
    private readonly Vector2[] _prevPos = new Vector2[MaxTouches];
    private readonly bool[] _prevDown = new bool[MaxTouches];
    private readonly Touch[] _touches = new Touch[MaxTouches];

    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyPrev = new bool[KeyCount];
    private readonly bool[] _keyPressedPending = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];

    private bool _pointerHeld, _pointerPrev;

    public int TouchCount { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches.");
        return _touches[index];
    }

    /// <summary>True in the frame a key went from up to down.</summary>
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && _keyDown[(int)key];
    public bool GetKey(Key key) => (uint)key < KeyCount && _keyHeld[(int)key];

    /// <summary>The primary pointer (left mouse button or first finger) went down this frame.</summary>
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool PointerHeld => _pointerHeld;
    public Vector2 PointerPosition { get; private set; }

    // ---- feeding (backends and test hosts) ----

    /// <summary>Puts finger <paramref name="finger"/> down at a pixel position (bottom-left origin, y up), or lifts it.</summary>
    public void SetFinger(int finger, bool down, Vector2 position)
    {
        if ((uint)finger >= MaxTouches) return;
        _fingerDown[finger] = down;
        if (down) _fingerPos[finger] = position;
    }

    public void ReleaseAllFingers() => Array.Clear(_fingerDown);

    /// <summary>Sets the primary pointer (the mouse where there is no touch screen).</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        _pointerHeld = held;
        PointerPosition = position;
    }

    /// <summary>Holds or releases a key; a press between two frames counts even when released before the next frame.</summary>
    public void SetKey(Key key, bool held)
    {
        if ((uint)key >= KeyCount) return;
        if (held && !_keyHeld[(int)key]) _keyPressedPending[(int)key] = true;
        _keyHeld[(int)key] = held;
    }

    /// <summary>A key that goes down and up before the next frame.</summary>
    public void TapKey(Key key)
    {
        if ((uint)key >= KeyCount) return;
        _keyPressedPending[(int)key] = true;
    }

    internal void Latch()
    {
        int n = 0;
        for (int f = 0; f < MaxTouches; f++)
        {
            if (!_fingerDown[f]) continue;
            var pos = _fingerPos[f];
            bool began = !_prevDown[f];
            var delta = began ? Vector2.Zero : pos - _prevPos[f];
            var phase = began ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches[n++] = new Touch(f, pos, delta, phase);
        }
        TouchCount = n;
        for (int k = 0; k < KeyCount; k++)
        {
            _keyDown[k] = _keyPressedPending[k] || (_keyHeld[k] && !_keyPrev[k]);
            _keyPressedPending[k] = false;
        }
        PointerPressed = _pointerHeld && !_pointerPrev;
        PointerReleased = !_pointerHeld && _pointerPrev;
    }

    internal void EndFrame()
    {
        Array.Copy(_fingerDown, _prevDown, MaxTouches);
        Array.Copy(_fingerPos, _prevPos, MaxTouches);
        Array.Copy(_keyHeld, _keyPrev, KeyCount);
        _pointerPrev = _pointerHeld;
    }
}
