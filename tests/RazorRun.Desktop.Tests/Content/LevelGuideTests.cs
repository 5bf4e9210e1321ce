/*
 * Treats the level-making guide as test input. Blocks pulls out the fenced code of one language,
 * and CommandLines splits the sh blocks into single commands, which Commands hands to the theory
 * as one case each. A command that begins with the Run prefix goes to RunProgram and runs inside
 * the test process, a dotnet test command goes to NamesTests, and one of neither form fails. The
 * json blocks go whole to SchemaCheck.
 */
using System.Text.RegularExpressions;
using RazorRun.Desktop.Cli;
using RazorRun.Desktop.Tests.Levels;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Content;

/// <summary>
/// docs/making-a-level.md cannot go stale: each of its commands is run here (the program's, through its entry,
/// headless) or names tests that exist (the test commands, whose tests CI runs), and each JSON example matches the
/// scene-file schema.
/// </summary>
public partial class LevelGuideTests
{
    /// <summary>
    /// Must match the guide's text exactly, with the space after "--", because what follows it is
    /// cut off by length and split into the program's arguments.
    /// </summary>
    private const string Run = "dotnet run --project src/RazorRun.Desktop -c Release -- ";

    private static string RepoRoot => Path.GetDirectoryName(ShippedLevels.ContentRoot)!;

    private static List<string> Blocks(string language)
    {
        var guide = File.ReadAllText(Path.Combine(RepoRoot, "docs", "making-a-level.md"));
        var blocks = new List<string>();
        foreach (Match m in Fence().Matches(guide)) if (m.Groups[1].Value == language) blocks.Add(m.Groups[2].Value);
        return blocks;
    }

    private static List<string> CommandLines()
    {
        var lines = new List<string>();
        // One non-blank line is one command, so a shell comment or a command continued over two
        // lines would become cases of their own and fail as unknown.
        foreach (var block in Blocks("sh"))
            lines.AddRange(block.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return lines;
    }

    public static TheoryData<string> Commands() => new(CommandLines());

    /// <summary>
    /// The theory below only runs the commands it finds, so this test is what notices when a kind
    /// of command drops out of the guide.
    /// </summary>
    [Fact]
    public void The_guide_has_commands_to_check_and_to_play_a_level()
    {
        var commands = CommandLines();
        Assert.Contains(commands, c => c.Contains("--scene ", StringComparison.Ordinal));
        Assert.Contains(commands, c => c.Contains("--level ", StringComparison.Ordinal));
        Assert.Contains(commands, c => c.Contains("--watch", StringComparison.Ordinal));
        Assert.Contains(commands, c => c.Contains("~Levels", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Commands))]
    public void Every_command_of_the_guide_works(string command)
    {
        // Splits at single spaces with no regard for quotes, so an argument that holds a space
        // would arrive in pieces.
        if (command.StartsWith(Run, StringComparison.Ordinal)) RunProgram(command[Run.Length..].Split(' '));
        else if (TestCommand().Match(command) is { Success: true } test) NamesTests(test.Groups[1].Value, test.Groups[2].Value);
        else Assert.Fail($"docs/making-a-level.md: '{command}': LevelGuideTests does not know how to run this command; teach it");
    }

    [Fact]
    public void Every_json_example_of_the_guide_matches_the_schema()
    {
        var blocks = Blocks("json");
        // Without this, a guide with no json blocks would pass the loop unchecked.
        Assert.NotEmpty(blocks);
        foreach (var block in blocks)
        {
            var problems = SchemaCheck.Problems(block);
            Assert.True(problems.Count == 0, $"docs/making-a-level.md: {block.Trim()}\n{string.Join("\n", problems)}");
        }
    }

    // A window command plays headless for a few frames; files it writes go to a temporary folder.
    private static void RunProgram(string[] args)
    {
        using var dir = new TempFolder();
        var list = new List<string>();
        string? schemaOut = null;
        for (int i = 0; i < args.Length; i++)
        {
            list.Add(args[i]);
            // The length test covers all three options; one that comes last, without a value, is
            // passed on as it is for the parser to judge.
            if (args[i] is "--result" or "--schema" or "--record" && i + 1 < args.Length)
            {
                // Only the file name of the guide's path is kept, and ++i steps over the value so
                // that it isn't added a second time. Afterwards args[i - 1] is the option and
                // list[^1] its new path.
                list.Add(dir.File(Path.GetFileName(args[++i])));
                if (args[i - 1] == "--schema") schemaOut = list[^1];
            }
        }
        // Parsed once beforehand, only to learn which extra arguments the command needs;
        // Program.Run then gets the extended list.
        var (parsed, error) = CommandLine.Parse(list.ToArray());
        Assert.True(parsed != null, error);
        if (parsed.SchemaPath == null && !parsed.Headless) list.AddRange(["--headless", "--frames", "30"]);
        if (parsed.SchemaPath == null) list.AddRange(["--data-dir", dir.File("data")]);

        var log = new CapturingLogSink();
        var stderr = new StringWriter();
        Assert.Equal(0, Program.Run(list.ToArray(), new StringWriter(), stderr, [log], ShippedLevels.ContentRoot));
        Assert.True(!log.Messages(LogLevel.Error).Any(), string.Join("\n", log.Messages(LogLevel.Error)));
        // A guide command that writes the schema must produce the very text that is shipped.
        if (schemaOut != null) Assert.Equal(File.ReadAllText(SchemaCheck.ShippedPath), File.ReadAllText(schemaOut));
    }

    /// <summary>
    /// Looks for the filter's word as a folder name or after "class " in a source file, without
    /// running anything. The text match is by prefix, so "Level" would also be found in "class
    /// LevelGuideTests".
    /// </summary>
    private static void NamesTests(string project, string name)
    {
        var folder = Path.Combine(RepoRoot, project);
        Assert.True(Directory.Exists(folder), $"no test project {project}");
        bool found = Directory.GetDirectories(folder, name, SearchOption.AllDirectories).Length > 0;
        foreach (var file in Directory.GetFiles(folder, "*.cs", SearchOption.AllDirectories))
            found |= File.ReadAllText(file).Contains("class " + name, StringComparison.Ordinal);
        Assert.True(found, $"{project} has no test class or folder '{name}'");
    }

    /// <summary>
    /// Singleline lets the dot cross line ends, and the lazy match stops at the next fence. The
    /// language word must be followed directly by a line feed, or the block isn't found.
    /// </summary>
    [GeneratedRegex(@"```(\w+)\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex Fence();

    [GeneratedRegex("^dotnet test (tests/[\\w.]+) -c Release --filter \"FullyQualifiedName~(\\w+)\"$")]
    private static partial Regex TestCommand();
}
