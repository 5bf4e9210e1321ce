/*
 * Ties the scene-file schema to the code that writes it, to the shipped content and to the loader.
 * The first tests regenerate the schema through Program.Run and hold the content files against it
 * through SchemaCheck; another samples a few definitions in the shipped file. The last theory puts
 * a typo in a ContentCopy, then asks the schema and a headless run of the program about the same
 * edited file.
 */
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Content;

/// <summary>The scene-file schema: made from the code, met by every shipped file, and naming a typo as the loader does.</summary>
public class SceneSchemaTests
{
    private const string Regenerate = "dotnet run --project src/RazorRun.Desktop -c Release -- --schema content/scene.schema.json";
    /// <summary>
    /// Relative to a file in scenes or templates, one folder below the content root where the
    /// schema lies.
    /// </summary>
    private const string Reference = "../" + SceneSchema.FileName;

    [Fact]
    public void The_shipped_schema_is_the_one_the_code_makes_now()
    {
        using var dir = new TempFolder();
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["--schema", dir.File("s.json")], output, new StringWriter()));
        Assert.Contains("wrote the scene-file schema", output.ToString());
        // Compared inside Assert.True so that a failure prints the command that regenerates the
        // file instead of a text difference.
        Assert.True(File.ReadAllText(dir.File("s.json")) == File.ReadAllText(SchemaCheck.ShippedPath),
            $"content/{SceneSchema.FileName} is older than the component types; run: {Regenerate}");
    }

    [Fact]
    public void Every_shipped_scene_and_template_matches_the_schema_and_points_an_editor_at_it()
    {
        // Problems are gathered over all the files and asserted once at the end, so one run lists
        // everything there is to mend.
        var problems = new List<string>();
        int files = 0;
        foreach (var (name, path) in SchemaCheck.ContentFiles(Levels.ShippedLevels.ContentRoot))
        {
            files++;
            var text = File.ReadAllText(path);
            foreach (var p in SchemaCheck.Problems(text)) problems.Add($"{name}: {p}");
            // A plain text search: the key, a colon, one space and the reference must stand
            // exactly so, and other spacing counts as missing.
            if (!text.Contains($"\"{SceneSchema.SchemaKey}\": \"{Reference}\"", StringComparison.Ordinal))
                problems.Add($"{name}: add \"{SceneSchema.SchemaKey}\": \"{Reference}\" as its first key, so editors complete and check it");
        }
        // Guards against an empty or misplaced folder, where the loop would find no problems
        // because it read next to nothing.
        Assert.True(files > 20, "the content folder should hold the shipped scenes and templates");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_schema_describes_fields_with_their_types_defaults_and_descriptions()
    {
        var schema = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(SchemaCheck.ShippedPath))!["definitions"]!;
        var levels = schema["component.LevelManager"]!["properties"]!;
        Assert.Equal("integer", (string?)levels["introLevelCount"]!["type"]);
        Assert.False(string.IsNullOrEmpty((string?)levels["introLevelCount"]!["description"]));
        var collider = schema["fields.SphereCollider"]!["properties"]!;
        Assert.Equal(0.5, (double?)collider["radius"]!["default"]);
        // The reference sits inside an allOf list, so the test reads its first entry and not a
        // $ref on the property itself.
        Assert.Equal("#/definitions/vector3", (string?)collider["center"]!["allOf"]![0]!["$ref"]);
    }

    /// <summary>
    /// ContentCopy.Edit demands that the first text occur exactly once in Level1.json. That is why
    /// the rotation row includes the name Sun: it pins the edit to that one object.
    /// </summary>
    public static TheoryData<string, string, string, string> Typos => new()
    {
        // what the file held, the typo, the key the schema names, what the loader names
        { "\"sensitivityHorizontal\": 1", "\"sensitivityHorizotal\": 1", "sensitivityHorizotal", "Managers: InputHandler.sensitivityHorizotal: unknown field" },
        { "\"fraction\": 0.1,", "\"fracton\": 0.1,", "fracton", "Coin1: PathPlacement.fracton: unknown field" },
        { "\"name\": \"Sun\", \"rotation\"", "\"name\": \"Sun\", \"rotaton\"", "rotaton", "Sun: rotaton: unknown key" },
        { "\"objects\": [", "\"objets\": [", "objets", "(file): objets: unknown key" },
    };

    [Theory]
    [MemberData(nameof(Typos))]
    public void A_misspelt_key_in_a_copied_scene_is_named_alike_by_the_schema_and_by_the_loader(string was, string typo, string key, string loaderSays)
    {
        using var content = new ContentCopy();
        content.Edit("scenes/Level1.json", was, typo);

        var schemaSays = SchemaCheck.Problems(content.Read("scenes/Level1.json"));
        // The part before the first colon is the JSON pointer, so a misspelt top-level key gives
        // "/objets", which ends with "/" and the key.
        Assert.Contains(schemaSays, p => p.Split(':')[0].EndsWith("/" + key, StringComparison.Ordinal));

        var log = new CapturingLogSink();
        // The exit code is left unchecked; what counts is the error the loader logs while reading
        // the copy.
        Program.Run(["--headless", "--scene", "Level1", "--frames", "1", "--data-dir", content.DataDir], new StringWriter(), new StringWriter(), [log], content.Root);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("scenes/Level1.json: ", StringComparison.Ordinal) && m.Contains(loaderSays, StringComparison.Ordinal));
    }
}
