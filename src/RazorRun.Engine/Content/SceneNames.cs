namespace RazorRun.Engine;

/// <summary>Rules for scene and template names: plain relative names that stay inside content/.</summary>
public static class SceneNames
{
    private static readonly char[] InvalidChars = Array.FindAll(Path.GetInvalidFileNameChars(), c => c != '/');

    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (Path.IsPathRooted(name) || name.Contains('\\') || name.Contains(':')) return false;
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return name.IndexOfAny(InvalidChars) < 0;
    }
}
