using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace RazorRun.Game.Tests.Content;

/// <summary>
/// Mutants of the shipped scenes and templates (see <see cref="ContentMutator"/>), each loaded headless on a fresh
/// runtime and stepped a few frames. For every one: nothing throws out of the load or a frame, no frame takes longer
/// than <see cref="ContentCopy.FrameLimit"/>, and the scene either loads or fails with errors that name the file,
/// the object and the field. The seed is fixed, so a failure names a mutant that can be made again.
/// </summary>
public partial class ContentFuzzTests(ITestOutputHelper output)
{
    private const int Seed = 15;
    private const int Mutants = 400;
    private const int Frames = 3;

    // file: object path: field: what is wrong
    [GeneratedRegex(@"^(scenes|templates)/[^/:]+\.json: [^:]+: [^:]+: .+", RegexOptions.Singleline)]
    private static partial Regex Named();

    [Fact]
    public void Mutated_scenes_and_templates_load_cleanly_or_fail_with_named_errors_and_never_crash_or_hang()
    {
        using var copy = new ContentCopy();
        var files = new List<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(copy.Shipped, "scenes"), "*.json")) files.Add("scenes/" + Path.GetFileName(f));
        foreach (var f in Directory.GetFiles(Path.Combine(copy.Shipped, "templates"), "*.json")) files.Add("templates/" + Path.GetFileName(f));
        files.Sort(StringComparer.Ordinal);
        var sceneOf = ScenesUsing(copy, files);

        int clean = 0, named = 0, runtimeErrors = 0;
        var failures = new List<string>();
        var slowest = TimeSpan.Zero;
        for (int i = 0; i < Mutants; i++)
        {
            var rng = new Random(unchecked(Seed * 1_000_003 + i));
            var file = files[rng.Next(files.Count)];
            var (text, what) = ContentMutator.Mutate(copy.Original(file), rng);
            string scene = sceneOf[file];
            string mutant = $"seed {Seed}, mutant {i}: {file} ({what}), loading {scene}";
            copy.Write(file, text);
            try
            {
                var outcome = copy.Play(scene, Frames);
                if (outcome.SlowestFrame > slowest) slowest = outcome.SlowestFrame;
                if (outcome.SlowestFrame > ContentCopy.FrameLimit) failures.Add($"{mutant}: a frame took {outcome.SlowestFrame.TotalSeconds:0.00} s");
                var thrown = outcome.Errors.Find(e => e.Contains(": (build): ", StringComparison.Ordinal));
                if (thrown != null) failures.Add($"{mutant}: the loader threw: {thrown}");
                else if (outcome.Loaded)
                {
                    clean++;
                    if (outcome.Errors.Count > 0)
                    {
                        runtimeErrors++;
                        output.WriteLine($"{mutant}: loaded, then: {outcome.Errors[0].Split('\n')[0]}");
                    }
                }
                else if (outcome.Errors.Exists(e => Named().IsMatch(e))) named++;
                else failures.Add($"{mutant}: not loaded, and no error names file, object and field:\n  " + string.Join("\n  ", outcome.Errors));
            }
            catch (Exception e)
            {
                failures.Add($"{mutant}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            finally
            {
                copy.Restore(file);
            }
        }

        output.WriteLine($"{Mutants} mutants: {clean} loaded ({runtimeErrors} of them with errors from components), {named} failed with named errors, "
            + $"{failures.Count} failures; slowest frame {slowest.TotalMilliseconds:0} ms");
        Assert.True(failures.Count == 0, $"{failures.Count} of {Mutants} mutants failed:\n" + string.Join("\n", failures));
    }

    // The scene to load for each file: itself, or a level that places the template (directly or through another).
    private static Dictionary<string, string> ScenesUsing(ContentCopy copy, List<string> files)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in files)
            if (f.StartsWith("scenes/", StringComparison.Ordinal)) map[f] = Path.GetFileNameWithoutExtension(f);
        for (int round = 0; round < 4; round++)
        {
            foreach (var f in files)
            {
                if (map.ContainsKey(f)) continue;
                var name = Path.GetFileNameWithoutExtension(f);
                var uses = new Regex("\"template\"\\s*:\\s*\"" + Regex.Escape(name) + "\"");
                foreach (var user in files)
                    if (map.TryGetValue(user, out var scene) && uses.IsMatch(copy.Original(user))) { map[f] = scene; break; }
            }
        }
        foreach (var f in files) map.TryAdd(f, "Level1");
        return map;
    }
}
