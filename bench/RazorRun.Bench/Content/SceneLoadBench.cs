/*
 * Times loading one generated scene through the content loader. Setup writes a temporary content
 * root holding the scene and a build list that names it, then installs that root on a headless
 * runtime; each operation loads the scene again on the same host.
 */
using BenchmarkDotNet.Attributes;
using RazorRun.Engine;

namespace RazorRun.Bench.Content;

/// <summary>Loading a scene file of a few hundred objects, each with components, refs and vectors.</summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    private string _root = "";
    private HeadlessHost _host = null!;

    [Params(300)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        // The content root sits one level below the unique folder, so Cleanup deletes its parent
        // to remove everything.
        _root = Path.Combine(Path.GetTempPath(), "razorrun-bench-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        var objects = new List<string>();
        for (int i = 0; i < Objects; i++)
        {
            // Single braces are literal JSON here and doubled ones interpolate. Each entry carries
            // one child, so 300 entries describe 600 objects.
            objects.Add($$"""
            { "id": "o{{i}}", "name": "Strand{{i}}", "layer": "Body", "position": [{{i}}, 0.5, -2], "rotation": [0, {{i % 360}}, 0], "scale": 0.5,
              "components": [ { "type": "AudioSource", "volume": 0.5, "mute": false } ],
              "children": [ { "name": "Tip", "position": [0, 1, 0] } ] }
            """);
        }
        File.WriteAllText(Path.Combine(_root, "scenes", "Many.json"), "{ \"objects\": [" + string.Join(",", objects) + "] }");
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["Many"] }""");
        _host = new HeadlessHost();
        ContentLoader.Install(_host.Runtime, _root);
    }

    [Benchmark]
    public int LoadScene()
    {
        _host.Runtime.LoadScene(0);
        return _host.Scene.ObjectCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(Path.GetDirectoryName(_root)!, true);
    }
}
