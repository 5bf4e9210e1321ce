namespace RazorRun.Engine;

/// <summary>Turns content names into file paths that cannot leave the content folder.</summary>
internal static class ContentPaths
{
    /// <summary>The full path of <paramref name="folder"/>/<paramref name="name"/><paramref name="extension"/> under the root, or null when the name is unsafe.</summary>
    public static string? Resolve(string root, string folder, string name, string extension)
    {
        if (!SceneNames.IsSafe(name)) return null;
        var rootFull = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(rootFull, folder, name + extension));
        var prefix = rootFull.EndsWith(Path.DirectorySeparatorChar) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The name used in messages: relative to the content root, with forward slashes.</summary>
    public static string Display(string folder, string name, string extension) => folder + "/" + name + extension;
}
