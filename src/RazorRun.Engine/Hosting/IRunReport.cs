namespace RazorRun.Engine;

/// <summary>A component that adds its part to the outcome of a headless run.</summary>
public interface IRunReport { void Fill(IDictionary<string, object> outcome); }
