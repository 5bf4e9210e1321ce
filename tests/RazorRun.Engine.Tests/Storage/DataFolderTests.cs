/*
 * Checks that PersistentStore.DefaultDataFolder uses XDG_DATA_HOME only when it holds an absolute
 * path, and otherwise falls back to .local/share under the user's profile folder.
 */
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    private static readonly string Home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "RazorRun");

    [Theory]
    [InlineData("/srv/data", "/srv/data/RazorRun")]
    [InlineData("relative/data", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_data_folder_follows_an_absolute_XDG_DATA_HOME_and_else_lives_under_the_home_folder(string? xdg, string? expected)
    {
        // Environment variables belong to the whole process, so the old value is put back even
        // when the assertion fails.
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            // A null expectation stands for Home, which cannot be written in an attribute because
            // it is computed at run time.
            Assert.Equal(expected ?? Home, PersistentStore.DefaultDataFolder());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", before); }
    }
}
