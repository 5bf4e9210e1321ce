using System.Text.Json;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Levels;

/// <summary>The level scenes of the shipped build list, read from content/build.json so new levels are covered as they land.</summary>
internal static class ShippedLevels
{
    public static string ContentRoot => ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("no content folder (content/build.json)");

    /// <summary>Every scene after the start scene, with its level number (1 = the tutorial).</summary>
    public static TheoryData<string, int> All()
    {
        var data = new TheoryData<string, int>();
        string text = File.ReadAllText(Path.Combine(ContentRoot, ContentLoader.BuildFile));
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        int index = 0;
        foreach (var scene in doc.RootElement.GetProperty("scenes").EnumerateArray())
        {
            if (index > 0) data.Add(scene.GetString()!, index);
            index++;
        }
        return data;
    }
}
