using System.Numerics;
using RazorRun.Desktop.Replay;

namespace RazorRun.Desktop.Tests.Levels;

/// <summary>
/// A ride as a finger would steer it: from the frame of each change on, the razor is steered to a target deflection
/// (−1 full left … +1 full right) and held there. The finger goes down at the start (the press starts the level) and
/// stays down, so every change is a slide measured from where the finger already is.
/// </summary>
internal sealed class SteeringPlan
{
    /// <summary>The press that starts the level comes this many frames after the load, once the scene has settled.</summary>
    public const int DefaultStart = 10;
    public const int SlideFrames = 6;
    public const int MaxFrames = 1800;
    private const float Centre = 540f, Height = 900f;

    private readonly (int Frame, float Target)[] _changes;

    private SteeringPlan(int start, (int, float)[] changes)
    {
        StartFrame = start;
        _changes = changes;
    }

    /// <summary>A ride started at frame <paramref name="start"/> and never steered.</summary>
    public static SteeringPlan None(int start = DefaultStart) => new(start, []);

    /// <summary>The frame the finger goes down and the level starts.</summary>
    public int StartFrame { get; }

    public IReadOnlyList<(int Frame, float Target)> Changes => _changes;

    /// <summary>The first frame a further change may start at: after the last slide has ended.</summary>
    public int NextFree => _changes.Length == 0 ? StartFrame + 1 : _changes[^1].Frame + SlideFrames;

    public float TargetAt(int frame)
    {
        float target = 0f;
        foreach (var (f, t) in _changes)
            if (f <= frame) target = t;
        return target;
    }

    public SteeringPlan With(int frame, float target)
    {
        if (frame < NextFree) throw new ArgumentOutOfRangeException(nameof(frame), frame, $"a change must start at frame {NextFree} or later");
        return new SteeringPlan(StartFrame, [.. _changes, (frame, target)]);
    }

    /// <summary>The ride as a script; <paramref name="deflectionPerPixel"/> is how far a pixel of drag moves the steering.</summary>
    public InputScript ToScript(float deflectionPerPixel)
    {
        var steps = new List<InputStep> { new(StartFrame) };
        int frame = StartFrame;
        float x = Centre, current = 0f;
        foreach (var (f, target) in _changes)
        {
            if (f > frame) steps.Add(new InputStep(f - frame, new Vector2(x, Height)));
            float to = x + (target - current) / deflectionPerPixel;
            steps.Add(new InputStep(SlideFrames, new Vector2(x, Height), new Vector2(to, Height)));
            frame = f + SlideFrames;
            x = to;
            current = target;
        }
        steps.Add(new InputStep(MaxFrames - frame, new Vector2(x, Height)));
        return new InputScript(steps);
    }

    /// <summary>Press to start and ride with no steering at all: the search's first candidate.</summary>
    public static InputScript PlainRide() => None().ToScript(1f);

    public override string ToString() => FormattableString.Invariant($"start at frame {StartFrame}, ") + (_changes.Length == 0 ? "no steering"
        : string.Join(", ", _changes.Select(c => FormattableString.Invariant($"{c.Target:+0.#;-0.#;0} from frame {c.Frame}"))));
}
