namespace RazorRun.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("RazorRun: the program is not assembled yet.");
        return 1;
    }
}
