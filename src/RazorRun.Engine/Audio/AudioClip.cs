namespace RazorRun.Engine;

/// <summary>A sound asset, known by name; the audio backend loads its file.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? path = null) { Name = name; Path = path; }

    public string Name { get; }

    /// <summary>Full path of the sound file, when the clip comes from content.</summary>
    public string? Path { get; }

    /// <summary>Slot the backend may use to keep its loaded sound.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => Name;
}
