namespace RazorRun.Engine;

/// <summary>Keeps every pattern that was played (and counts those dropped while switched off).</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticRequest> _played = new();

    public bool Active { get; set; } = true;
    public IReadOnlyList<HapticRequest> Played => _played;
    public int Suppressed { get; private set; }
    public HapticRequest? Last => _played.Count == 0 ? null : _played[^1];

    public void Play(HapticRequest request)
    {
        if (!Active) { Suppressed++; return; }
        _played.Add(request);
    }

    public void Clear() { _played.Clear(); Suppressed = 0; }
}
