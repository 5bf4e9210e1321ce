using System.Diagnostics;

namespace RazorRun.Engine.Tests.Storage;

/// <summary>Puts things that are not regular files where a store expects its file.</summary>
internal static class OddFiles
{
    /// <summary>Makes <paramref name="kind"/> ("folder", "fifo", "device", "link to a file", "dangling link") at <paramref name="path"/>.</summary>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "kept");
                break;
            case "fifo":
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                Assert.True(File.Exists(path), "mkfifo made no FIFO");
                break;
            // Reading this one never ends: a reader that opened it would fill the memory.
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to a file":
                File.WriteAllText(path + ".real", "{}");
                File.CreateSymbolicLink(path, path + ".real");
                break;
            case "dangling link": File.CreateSymbolicLink(path, path + ".nowhere"); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>Runs <paramref name="action"/> and fails, rather than hangs, when it blocks.</summary>
    public static T WithinSeconds<T>(double seconds, Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"blocked for over {seconds} s");
        return task.Result;
    }
}
