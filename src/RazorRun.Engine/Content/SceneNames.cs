namespace RazorRun.Engine;

/// <summary>Rules for scene and template names: plain relative names that stay inside content/.</summary>
public static class SceneNames
{
    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (Path.IsPathRooted(name) || name.Contains('\\') || name.Contains(':')) return false;
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars().Where(c => c != '/').ToArray()) < 0;
    }
}
