using System.Text.Json;
using Json.Schema;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Content;

/// <summary>Checks content files against the shipped scene-file schema, as an editor that reads JSON Schema would.</summary>
internal static class SchemaCheck
{
    private static readonly Lazy<JsonSchema> Shipped = new(() => JsonSchema.FromText(File.ReadAllText(ShippedPath)));

    public static string ShippedPath => Path.Combine(Levels.ShippedLevels.ContentRoot, SceneSchema.FileName);

    /// <summary>Every scene and template file of a content folder, as "scenes/NAME.json" with its full path.</summary>
    public static IEnumerable<(string Name, string Path)> ContentFiles(string root)
    {
        foreach (var folder in new[] { "scenes", "templates" })
            foreach (var path in Directory.GetFiles(Path.Combine(root, folder), "*.json").Order(StringComparer.Ordinal))
                yield return (folder + "/" + Path.GetFileName(path), path);
    }

    /// <summary>The schema's complaints about a file's text, each as "/json/pointer: what is wrong".</summary>
    public static List<string> Problems(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var result = Shipped.Value.Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.Hierarchical });
        var problems = new List<string>();
        Collect(result, problems);
        if (!result.IsValid && problems.Count == 0) problems.Add("/: does not match the schema");
        return problems;
    }

    // Only failures that decide the outcome: an "if" that did not match chose a branch, it is no error.
    private static void Collect(EvaluationResults node, List<string> into)
    {
        if (node.IsValid || node.EvaluationPath.ToString().EndsWith("/if", StringComparison.Ordinal)) return;
        if (node.Errors != null)
            foreach (var e in node.Errors) into.Add($"{node.InstanceLocation}: {(e.Key.Length > 0 ? e.Key + ": " : "")}{e.Value}");
        if (node.Details != null) foreach (var d in node.Details) Collect(d, into);
    }
}
