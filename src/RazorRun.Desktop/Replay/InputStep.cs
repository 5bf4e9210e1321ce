using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Desktop.Replay;

/// <summary>
/// One step of an input script: <see cref="Frames"/> frames with the first finger up, held at <see cref="Touch"/>,
/// or sliding from <see cref="Touch"/> to <see cref="To"/>; <see cref="Keys"/> are pressed in the step's first frame.
/// <see cref="Unfocused"/>: the window did not have the player's focus through the step (a recorded player's run
/// that the game paused for it).
/// </summary>
public sealed record InputStep(int Frames, Vector2? Touch = null, Vector2? To = null, IReadOnlyList<Key>? Keys = null,
    bool Unfocused = false)
{
    /// <summary>
    /// Where the finger is in frame <paramref name="k"/> (0-based) of the step: a slide reaches lerp(touch, to, (k+1)/n),
    /// so it starts one frame's motion past <see cref="Touch"/> and ends exactly on <see cref="To"/>. That way a slide
    /// that follows a hold (or another slide) at its start point moves on the very next frame, with no standing frame.
    /// </summary>
    public Vector2 FingerAt(int k)
    {
        var from = Touch.GetValueOrDefault();
        if (To is not { } to) return from;
        if (k >= Frames - 1) return to;
        // Multiply before dividing: whole-pixel slides then land on whole pixels exactly.
        int n = Frames, m = k + 1;
        return new Vector2(from.X + (to.X - from.X) * m / n, from.Y + (to.Y - from.Y) * m / n);
    }
}
