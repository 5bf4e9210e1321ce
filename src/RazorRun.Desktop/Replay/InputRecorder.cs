using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Desktop.Replay;

/// <summary>
/// Watches the input each frame sees (whether it came from the OS or a script) and turns it into an
/// <see cref="InputScript"/> that replays the run: runs of equal frames become one step, straight slides at an even
/// pace become one sliding step, anything else one step per frame.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly Runtime _runtime;
    private readonly float? _dt;
    private readonly RunStart? _start;
    private int _width, _height;
    private readonly List<Frame> _frames = new(4096);
    private readonly List<Key> _keys = new();
    private readonly Action _onFrame;

    private readonly record struct Frame(bool Down, Vector2 Position, int KeyStart, int KeyCount, bool Unfocused);

    /// <param name="dt">The fixed frame time of the run, written into the script.</param>
    /// <param name="start">What the run started from, written into the script so that its replay starts there too.</param>
    public InputRecorder(Runtime runtime, float? dt, RunStart? start = null)
    {
        _runtime = runtime;
        _dt = dt;
        _start = start;
        _width = runtime.Screen.Width;
        _height = runtime.Screen.Height;
        _onFrame = Capture;
        runtime.BeforeUpdate += _onFrame;
    }

    private void Capture()
    {
        // The window sets the screen to its framebuffer before the first frame; positions are in that space.
        if (_frames.Count == 0) { _width = _runtime.Screen.Width; _height = _runtime.Screen.Height; }
        var input = _runtime.Input;
        bool down = false;
        Vector2 pos = default;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId == 0) { down = true; pos = t.Position; break; }
        }
        if (!down && input.PointerHeld) { down = true; pos = input.PointerPosition; }

        int keyStart = _keys.Count;
        for (int k = 0; k < AllKeys.Length; k++)
            if (AllKeys[k] != Key.None && input.GetKeyDown(AllKeys[k])) _keys.Add(AllKeys[k]);
        _frames.Add(new Frame(down, pos, keyStart, _keys.Count - keyStart, !_runtime.HasFocus));
    }

    /// <summary>The frames seen so far as a script.</summary>
    public InputScript ToScript()
    {
        var steps = new List<InputStep>();
        int n = _frames.Count, i = 0;
        while (i < n)
        {
            var f = _frames[i];
            var keys = f.KeyCount == 0 ? null : _keys.GetRange(f.KeyStart, f.KeyCount);
            int j = i + 1;
            if (!f.Down)
            {
                while (j < n && !_frames[j].Down && _frames[j].KeyCount == 0 && _frames[j].Unfocused == f.Unfocused) j++;
                steps.Add(new InputStep(j - i, Keys: keys, Unfocused: f.Unfocused));
                i = j;
                continue;
            }

            while (j < n && Continues(j, f) && _frames[j].Position == f.Position) j++;
            if (j - i == 1 && TrySlide(i, keys, out var slide))
            {
                steps.Add(slide);
                i += slide.Frames;
                continue;
            }
            steps.Add(new InputStep(j - i, f.Position, Keys: keys, Unfocused: f.Unfocused));
            i = j;
        }
        return new InputScript(steps, _width, _height, _dt, _start);
    }

    public void Save(string path) => File.WriteAllText(path, ToScript().ToJson());

    // Frame j carries on the step begun at frame `first`: the finger still down, no key, the focus as it was.
    private bool Continues(int j, Frame first) => _frames[j].Down && _frames[j].KeyCount == 0 && _frames[j].Unfocused == first.Unfocused;

    // A slide from i at an even pace: the step starts one frame's motion before frame i (often exactly where the
    // finger was the frame before), and is kept only when replaying it gives back the recorded positions bit for bit.
    private bool TrySlide(int i, List<Key>? keys, out InputStep slide)
    {
        slide = null!;
        int n = _frames.Count;
        if (i + 1 >= n || !Continues(i + 1, _frames[i])) return false;
        var start = _frames[i].Position;
        var d = _frames[i + 1].Position - start;
        int j = i + 2;
        while (j < n && Continues(j, _frames[i]) && Near(_frames[j].Position - _frames[j - 1].Position, d)) j++;

        var from = start - d;
        for (int len = j - i; len >= 2; len--)
        {
            var step = new InputStep(len, from, _frames[i + len - 1].Position, keys, _frames[i].Unfocused);
            if (Reproduces(step, i)) { slide = step; return true; }
        }
        return false;
    }

    private bool Reproduces(InputStep step, int first)
    {
        for (int k = 0; k < step.Frames; k++)
            if (step.FingerAt(k) != _frames[first + k].Position) return false;
        return true;
    }

    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= 1e-3f && MathF.Abs(a.Y - b.Y) <= 1e-3f;

    public void Dispose() => _runtime.BeforeUpdate -= _onFrame;
}
