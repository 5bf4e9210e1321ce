namespace RazorRun.Tools.SoundForge;

internal static class Repository
{
    /// <summary>The nearest folder above the current one that holds the solution file.</summary>
    public static string FindRoot()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RazorRun.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Run this inside the repository (no RazorRun.slnx above " + Environment.CurrentDirectory + "), or pass the output folder.");
    }
}
