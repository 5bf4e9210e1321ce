namespace RazorRun.Engine;

/// <summary>A running stepped routine; stop it through its owner.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> steps) { Owner = owner; Steps = steps; }

    public Component Owner { get; }
    internal IEnumerator<Wait> Steps { get; }
    internal WaitKind Waiting;
    internal float ResumeAt;
    internal int Stamp;
    public bool IsRunning { get; internal set; } = true;
}
