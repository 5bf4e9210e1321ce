namespace RazorRun.Engine;

/// <summary>
/// A component that adds to the outcome of a headless or recorded run: the runner collects every one in the active
/// scene after the last frame and lets it overwrite the defaults (level, state, counts) or add keys of its own.
/// </summary>
public interface IRunReport
{
    void Fill(IDictionary<string, object> outcome);
}
