namespace RazorRun.Engine;

/// <summary>The ids of one file's objects: a scene, or one placed copy of a template (so copies never clash).</summary>
internal sealed class IdScope
{
    public IdScope(string file) { File = file; }

    public string File { get; }
    public Dictionary<string, SceneObject> Ids { get; } = new(StringComparer.Ordinal);
}
