using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Desktop.Replay;

/// <summary>
/// Plays an <see cref="InputScript"/> into the input frame: the first finger (and the pointer, so scripts can press
/// UI buttons) held, slid or lifted per step, keys pressed in a step's first frame. Ends when the steps run out.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputScript _script;
    private readonly int[] _stepStart;
    private readonly ScreenInfo? _screen;
    private readonly Action<bool>? _focus;
    private int _step;

    /// <param name="screen">When given and of another size than the script's screen, positions are scaled to it
    /// (a script made at 1080 × 1920 then drives a 540 × 960 window).</param>
    /// <param name="focus">Told each frame whether the window has the focus in this step, as a window would tell
    /// the runtime (<see cref="Runtime.SetFocus"/>), so a recorded focus loss pauses its replay where it paused the run.</param>
    public ScriptedInput(InputScript script, ScreenInfo? screen = null, Action<bool>? focus = null)
    {
        _script = script;
        _screen = screen;
        _focus = focus;
        _stepStart = new int[script.Steps.Count];
        int start = 0;
        for (int i = 0; i < _stepStart.Length; i++) { _stepStart[i] = start; start += script.Steps[i].Frames; }
    }

    public bool Feed(InputFrame input, int frame)
    {
        if (frame < 0 || frame >= _script.TotalFrames) return false;
        int s = FindStep(frame);
        var step = _script.Steps[s];
        int k = frame - _stepStart[s];
        _focus?.Invoke(!step.Unfocused);

        if (step.Touch != null)
        {
            var pos = Scale(step.FingerAt(k));
            input.SetFinger(0, true, pos);
            input.SetPointer(true, pos);
        }
        else
        {
            input.SetFinger(0, false, default);
            input.SetPointer(false, input.PointerPosition);
        }

        if (k == 0 && step.Keys != null)
            for (int i = 0; i < step.Keys.Count; i++) input.TapKey(step.Keys[i]);
        return true;
    }

    // Frames come in order almost always; the search only runs when a caller jumps.
    private int FindStep(int frame)
    {
        int s = _step;
        if (s >= _stepStart.Length || _stepStart[s] > frame) s = 0;
        while (s + 1 < _stepStart.Length && _stepStart[s + 1] <= frame) s++;
        _step = s;
        return s;
    }

    private Vector2 Scale(Vector2 p)
    {
        if (_screen == null || (_screen.Width == _script.Width && _screen.Height == _script.Height)) return p;
        return new Vector2(p.X * _screen.Width / _script.Width, p.Y * _screen.Height / _script.Height);
    }
}
