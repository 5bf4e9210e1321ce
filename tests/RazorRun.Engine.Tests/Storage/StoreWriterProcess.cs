using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Storage;

/// <summary>
/// The test assembly's entry point, for the kill test: <c>dotnet exec RazorRun.Engine.Tests.dll store-writer PATH</c>
/// opens the store at PATH and saves new values in a loop until it is killed, printing each number once its save
/// returned. Save n holds "n" = n and the keys k0 … k(n mod 5), each = n, so a file mixing two saves shows.
/// </summary>
public static class StoreWriterProcess
{
    public const string Verb = "store-writer";
    public const int KeySpread = 5;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Verb) return 2;
        var log = new Log();
        log.AddSink(new StandardErrorSink());
        var store = new PersistentStore(args[1], log);
        int n = store.GetInt("n");
        Console.Out.WriteLine("ready " + n);
        while (true)
        {
            n++;
            store.DeleteAll();
            store.SetInt("n", n);
            for (int k = 0; k <= n % KeySpread; k++) store.SetInt("k" + k, n);
            if (!store.Save()) return 1;
            Console.Out.WriteLine(n);
        }
    }

    private sealed class StandardErrorSink : ILogSink
    {
        public void Write(LogLevel level, string message) => Console.Error.WriteLine(message);
    }
}
