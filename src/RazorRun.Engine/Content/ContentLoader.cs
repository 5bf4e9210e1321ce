using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace RazorRun.Engine;

/// <summary>Connects a runtime to a content folder: build list, scene files, templates and sounds.</summary>
public static class ContentLoader
{
    public const string BuildFile = "build.json";
    private static readonly string[] SoundExtensions = [".wav", ".ogg", ".mp3"];

    /// <summary>
    /// Reads content/build.json into the build order, adds the scene-file source and the sound loader and registers
    /// <paramref name="componentAssemblies"/> (the game's). False when build.json is missing or broken: the errors are
    /// logged and the build list is left empty, while scenes can still be opened by name.
    /// </summary>
    public static bool Install(Runtime runtime, string contentRoot, params Assembly[] componentAssemblies)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(contentRoot);
        var root = Path.GetFullPath(contentRoot);
        foreach (var assembly in componentAssemblies) ComponentTypes.Register(assembly);

        runtime.Service<TemplateLibrary>().ContentRoot = root;
        var log = runtime.Log;
        runtime.Service<AssetRegistry>().RegisterLoader(name => LoadSound(root, name, log));
        runtime.Service<AssetRegistry>().RegisterLoader(name => Sprite.Resolve(name, root));
        runtime.Service<AssetRegistry>().RegisterLoader(name => Primitives.Get(name));
        var source = new ContentSceneSource(root);
        runtime.Scenes.AddSource(source);

        var errors = new ContentErrors();
        var order = ReadBuildList(root, source, errors, out bool usable);
        runtime.Scenes.SetBuildOrder(usable ? order : []);
        errors.LogAll(log);
        return errors.Count == 0;
    }

    /// <summary>The nearest content folder holding build.json, looking up from the program's folder and then from the current folder.</summary>
    public static string? FindContentRoot() => FindContentRoot([AppContext.BaseDirectory, Environment.CurrentDirectory]);

    internal static string? FindContentRoot(IEnumerable<string> starts)
    {
        foreach (var start in starts)
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, BuildFile))) return candidate;
            }
        }
        return null;
    }

    // A broken list is dropped whole: a skipped entry would shift every later build index (scenes would be misnumbered).
    // A listed scene whose file is missing keeps its place and fails clearly when it is opened.
    private static List<string> ReadBuildList(string root, ContentSceneSource source, ContentErrors errors, out bool usable)
    {
        var names = new List<string>();
        usable = false;
        var path = Path.Combine(root, BuildFile);
        if (!File.Exists(path))
        {
            errors.Add(BuildFile, ContentErrors.FileLevel, "(file)", $"missing (looked for {path})");
            return names;
        }
        using var doc = JsonFile.Read(path, BuildFile, errors);
        if (doc == null) return names;
        var rootElement = doc.RootElement;
        if (rootElement.ValueKind != JsonValueKind.Object)
        {
            errors.Add(BuildFile, ContentErrors.FileLevel, "(root)", FieldValueReader.Expected("an object with \"scenes\"", rootElement));
            return names;
        }
        bool broken = false;
        JsonElement scenes = default;
        foreach (var p in rootElement.EnumerateObject())
        {
            // The parser keeps both copies of a repeated key; which list was meant is anyone's guess.
            if (p.Name == "scenes" && scenes.ValueKind != JsonValueKind.Undefined)
            {
                errors.Add(BuildFile, ContentErrors.FileLevel, p.Name, "given more than once");
                broken = true;
            }
            else if (p.Name == "scenes") scenes = p.Value;
            else { errors.Add(BuildFile, ContentErrors.FileLevel, p.Name, "unknown key (expected scenes)"); broken = true; }
        }
        if (scenes.ValueKind != JsonValueKind.Array)
        {
            errors.Add(BuildFile, ContentErrors.FileLevel, "scenes",
                scenes.ValueKind == JsonValueKind.Undefined ? "missing (the ordered list of scene names)" : FieldValueReader.Expected("an array of scene names", scenes));
            return names;
        }
        int i = 0;
        foreach (var item in scenes.EnumerateArray())
        {
            string field = "scenes[" + (i++).ToString(CultureInfo.InvariantCulture) + "]";
            var name = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
            if (name == null)
            {
                errors.Add(BuildFile, ContentErrors.FileLevel, field, FieldValueReader.Expected("a scene name", item));
                broken = true;
            }
            else if (!SceneNames.IsSafe(name))
            {
                errors.Add(BuildFile, ContentErrors.FileLevel, field, $"'{name}' is not a valid scene name");
                broken = true;
            }
            else if (names.Contains(name))
            {
                errors.Add(BuildFile, ContentErrors.FileLevel, field, $"'{name}' is listed twice");
                broken = true;
            }
            else
            {
                if (!source.Has(name))
                    errors.Add(BuildFile, ContentErrors.FileLevel, field, $"no scene file {ContentPaths.Display(ContentSceneSource.Folder, name, ContentSceneSource.Extension)}");
                names.Add(name);
            }
        }
        usable = !broken;
        return names;
    }

    private static AudioClip? LoadSound(string root, string name, Log log)
    {
        foreach (var ext in SoundExtensions)
        {
            var path = ContentPaths.Resolve(root, "sounds", name, ext);
            if (path == null) break;
            if (File.Exists(path)) return new AudioClip(name, path);
        }
        log.Error($"sounds/{name}: no sound file (looked for {name}.wav, .ogg and .mp3)");
        return null;
    }
}
