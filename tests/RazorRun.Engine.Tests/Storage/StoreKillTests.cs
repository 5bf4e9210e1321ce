using System.Diagnostics;
using RazorRun.Engine;
using Xunit.Abstractions;

namespace RazorRun.Engine.Tests.Storage;

/// <summary>
/// A process saving the store in a loop is killed at moments drawn from a fixed seed; after every kill the file
/// parses and holds, whole, either the last save the writer finished or the one it was making.
/// </summary>
public sealed class StoreKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 15;
    private const int Kills = 40;

    private readonly string _dir = Directory.CreateTempSubdirectory("razorrun-kill-").FullName;
    private string FilePath => Path.Combine(_dir, "store.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_writer_killed_at_random_moments_never_leaves_a_torn_or_mixed_store()
    {
        var random = new Random(Seed);
        int expected = 0, midSave = 0, unreadable = 0;
        var clock = Stopwatch.StartNew();
        for (int kill = 0; kill < Kills; kill++)
        {
            using var writer = Start();
            var ready = ReadLine(writer);
            // The writer read what the last kill left, with nothing to complain about.
            Assert.Equal("ready " + expected, ready);
            Thread.Sleep(random.Next(0, 150));
            writer.Kill();
            writer.WaitForExit();
            int acknowledged = LastNumber(writer.StandardOutput.ReadToEnd(), expected);
            Assert.Equal("", writer.StandardError.ReadToEnd());
            if (File.Exists(FilePath + ".tmp")) midSave++;

            var log = new Log();
            var sink = new CapturingLogSink();
            log.AddSink(sink);
            var store = new PersistentStore(FilePath, log);
            if (log.ErrorCount > 0) unreadable++;
            Assert.Empty(sink.Lines);
            int n = store.GetInt("n");
            Assert.True(n == acknowledged || n == acknowledged + 1, $"kill {kill}: the file holds save {n}, the writer had finished {acknowledged}");
            // Before the first save there is no file at all.
            var keys = new List<string>();
            if (n > 0) keys.Add("n");
            for (int k = 0; n > 0 && k <= n % StoreWriterProcess.KeySpread; k++) keys.Add("k" + k);
            Assert.Equal(keys.Order(StringComparer.Ordinal), store.Values.Keys);
            Assert.All(store.Values.Values, v => Assert.Equal(n, v));
            Assert.False(File.Exists(FilePath + ".tmp"));
            expected = n;
        }
        output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s, {midSave} during a save, {unreadable} unreadable stores, last save {expected}");
        Assert.True(expected > 0, "no kill came after a save");
    }

    private Process Start()
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(StoreWriterProcess).Assembly.Location);
        info.ArgumentList.Add(StoreWriterProcess.Verb);
        info.ArgumentList.Add(FilePath);
        return Process.Start(info)!;
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private static string? ReadLine(Process p)
    {
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(30))) return line.Result;
        p.Kill();
        throw new TimeoutException("the writer did not start: " + p.StandardError.ReadToEnd());
    }

    /// <summary>The last number printed on a whole line, or <paramref name="none"/> when no save finished.</summary>
    private static int LastNumber(string printed, int none)
    {
        int end = printed.LastIndexOf('\n');
        if (end < 0) return none;
        int start = printed.LastIndexOf('\n', end - 1) + 1;
        return int.Parse(printed.AsSpan(start, end - start).Trim());
    }
}
