namespace RazorRun.Engine;

/// <summary>Builds scenes by name, for example from scene files.</summary>
public interface ISceneSource
{
    bool Has(string name);

    /// <summary>Creates the scene's objects in <paramref name="scene"/>; on any error logs every problem and returns false.</summary>
    bool Build(string name, Scene scene, Log log);

    /// <summary>The file a scene of this name would be read from, for messages about a scene that is not there.</summary>
    string? FileFor(string name) => null;
}
