/*
 * Covers lookups by name made from code, through TemplateLibrary, SceneCatalog and AssetRegistry.
 * The template test reads files from a content folder, two tests run on a bare HeadlessHost, and
 * the catalog test needs no host. A failed lookup gives null or false instead of throwing, and the
 * logged errors are compared in order, so adding or moving a lookup inside a test shifts the
 * expected messages.
 */
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Content;

/// <summary>What game code finds when it asks by name: templates, assets and scenes, and what it is told when it finds nothing.</summary>
public class LookupTests
{
    /// <summary>
    /// A base type with two sealed subclasses lets one loader, registered for Tune, return an
    /// object that does not fit the type asked for.
    /// </summary>
    private class Tune
    {
        public string Name = "";
    }

    private sealed class Jingle : Tune { }

    private sealed class Hum : Tune { }

    [Fact]
    public void A_template_code_asks_for_that_is_missing_or_broken_is_null_with_the_reason_logged()
    {
        // Torn stops in the middle of its JSON, Flat is valid JSON with the wrong root, and Broken
        // has the right shape but names an unknown component, so each fails at a different stage
        // of reading.
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": [] }""")
            .Template("Fine", """{ "name": "Fine", "children": [ { "name": "Part" } ] }""")
            .Template("Torn", """{ "name": "Torn", """)
            .Template("Flat", "[]")
            .Template("Broken", """{ "name": "Broken", "components": [ { "type": "Nope" } ] }""");
        var templates = content.Host.Runtime.Service<TemplateLibrary>();

        var fine = templates.Get("Fine")!;
        // The template's tree belongs to no scene. Every Get hands out that same instance, so a
        // change made to it would show in later lookups.
        Assert.Equal(("Fine", 1, null), (fine.Name, fine.Transform.ChildCount, fine.Scene));
        Assert.Same(fine, templates.Get("Fine"));
        // This has to come before the failing lookups, since the error list keeps growing.
        Assert.Empty(content.Errors);

        Assert.Null(templates.Get("Ghost"));
        Assert.Null(templates.Get("Torn"));
        Assert.Null(templates.Get("Flat"));
        Assert.Null(templates.Get("Broken"));
        var errors = content.Errors;
        // Ghost has no file and logs one line; each of the three bad files logs its own fault and
        // then a summary, so 1 + 3 * 2 = 7.
        Assert.Equal(7, errors.Count);
        Assert.Equal("[TEMPLATES] no template called 'Ghost' (templates/Ghost.json)", errors[0]);
        Assert.StartsWith("templates/Torn.json: (file): (json): malformed JSON at line 1", errors[1]);
        Assert.Equal("[TEMPLATES] template 'Torn' has errors", errors[2]);
        Assert.Equal("templates/Flat.json: (file): (root): expected an object, got an array of 0", errors[3]);
        Assert.Equal("[TEMPLATES] template 'Flat' has errors", errors[4]);
        Assert.Equal("templates/Broken.json: Broken: components[0].type: unknown component type 'Nope'", errors[5]);
        Assert.Equal("[TEMPLATES] template 'Broken' has errors", errors[6]);
    }

    [Fact]
    public void Without_a_content_folder_templates_and_scenes_by_name_are_missing_with_a_named_error()
    {
        using var host = new HeadlessHost();
        var templates = host.Runtime.Service<TemplateLibrary>();

        Assert.False(templates.Has("Bullet"));
        Assert.Null(templates.Get("Bullet"));
        host.Runtime.LoadScene("Nowhere");

        // Two messages for three calls: Has answers false without logging, while Get and LoadScene
        // each log one error.
        Assert.Equal(new[]
        {
            "[TEMPLATES] no content folder is installed to find template 'Bullet'",
            "[SCENES] No scene called 'Nowhere'.",
        }, host.LogSink.Messages(LogLevel.Error).ToList());
        Assert.False(host.Runtime.Scenes.Exists("Nowhere"));
    }

    [Fact]
    public void Scenes_registered_in_code_join_the_build_list_once_and_tool_scenes_stay_out_of_it()
    {
        var catalog = new SceneCatalog();
        catalog.SetBuildOrder(["Start", "One"]);
        catalog.Register("One", _ => { });
        catalog.Register("Tools", _ => { }, inBuild: false);
        catalog.Register("Two", _ => { });

        // "One" was already listed and is not added twice, "Two" goes to the end at index 2, and
        // "Tools" exists but has no index. NameAt gives null on either side of the range.
        Assert.Equal(new[] { "Start", "One", "Two" }, catalog.BuildOrder);
        Assert.True(catalog.Exists("Tools"));
        Assert.Equal(-1, catalog.IndexOf("Tools"));
        Assert.Equal(("Two", null, null), (catalog.NameAt(2), catalog.NameAt(3), catalog.NameAt(-1)));

        // Setting the order again replaces the whole list, so "Start" and "One" drop out.
        catalog.SetBuildOrder(["Two"]);
        Assert.Equal(new[] { "Two" }, catalog.BuildOrder);
    }

    [Fact]
    public void A_loader_for_a_base_asset_type_serves_only_what_fits_and_its_failures_are_named()
    {
        using var host = new HeadlessHost();
        var assets = host.Runtime.Service<AssetRegistry>();
        // The name picks the outcome: "boom" throws, a leading j gives a Jingle, and anything else
        // gives a Hum.
        assets.RegisterLoader<Tune>(name => name == "boom" ? throw new IOException("disk gone")
            : name.StartsWith('j') ? new Jingle { Name = name } : new Hum { Name = name });

        var jolly = assets.Load<Jingle>("jolly");
        Assert.Equal("jolly", jolly!.Name);
        Assert.Same(jolly, assets.Load<Jingle>("jolly"));
        Assert.IsType<Hum>(assets.Load<Tune>("hum"));
        // "hum" has just loaded as a Tune, yet asking for it as a Jingle gives null and an error,
        // because a Hum is not a Jingle.
        Assert.Null(assets.Load<Jingle>("hum"));
        Assert.Null(assets.Load<Tune>("boom"));
        Assert.Null(assets.Load<string>("text"));
        Assert.False(assets.HasLoader(typeof(string)));

        Assert.Equal(new[]
        {
            "[ASSETS] Jingle asset 'hum' could not be loaded",
            "[ASSETS] Tune asset 'boom' failed to load: IOException: disk gone",
            "[ASSETS] no asset loader for String (asset 'text')",
        }, host.LogSink.Messages(LogLevel.Error).ToList());
    }
}
