/*
 * Writes a small content folder to the temp directory, installs it through ContentLoader and runs
 * the authored scene for one second. The scene holds zoning, a runner with a puppet, a following
 * camera and two singleton components, so the test covers both the parsing of their fields and the
 * way they work together. Expected positions follow from the numbers in the Run text, so a change
 * there has to be carried into the assertions.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Runner;

public class AuthoredTemplateSceneTests
{
    /// <summary>
    /// The refs "runner" and "model" name the ids of other objects in this text. The floor's top
    /// lies at y 0: centre −0.5 plus half its height of 1.
    /// </summary>
    private const string Run = """
    {
      "objects": [
        { "id": "zoning", "name": "Zoning", "components": [
          { "type": "ZoningManager", "levelsPerPalette": 2, "palettes": [
            { "materials": [ { "name": "sand", "color": "#F0D090" } ], "colors": ["#FF0000"] },
            { "materials": [ { "name": "snow", "color": "#FFFFFF" } ] } ] } ] },
        { "name": "Floor", "tag": "Ground", "layer": "Ground", "position": [0, -0.5, 0], "components": [
          { "type": "BoxCollider", "size": [40, 1, 400] },
          { "type": "MeshRenderer", "mesh": { "asset": "cube" } },
          { "type": "ZonableObject", "material": "GROUND" } ] },
        { "id": "runner", "name": "Runner", "components": [
          { "type": "CharacterMovementAccelerated", "isActive": true, "speed": 6, "minXPosition": -3, "maxXPosition": 3,
            "isGravityEnabled": true, "gravity": 9, "rayOffset": [0, 0.5, 0], "rayLength": 3, "heightOffset": 1.5 },
          { "type": "ChildPuppet", "puppet": { "ref": "model" } } ],
          "children": [ { "id": "model", "name": "Model" } ] },
        { "name": "Main Camera", "position": [0, 6, -8], "components": [
          { "type": "Camera" },
          { "type": "CamFollow", "target": { "ref": "runner" }, "smoothTime": 0.1, "lookAtTarget": true, "lookOffset": [0, 1, 4] },
          { "type": "PerspCamScaler", "baseSize": [1080, 1920], "shiftCo": 10 } ] },
        { "name": "Time", "components": [ { "type": "TimescaleManager" }, { "type": "ReferenceList" } ] }
      ]
    }
    """;

    [Fact]
    public void A_scene_file_authors_the_template_pieces_and_they_run_together()
    {
        var root = Path.Combine(Path.GetTempPath(), "razorrun-template-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            // The scene at index 0 of this list is the one LoadScene(0) opens below.
            File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["Run"] }""");
            File.WriteAllText(Path.Combine(root, "scenes", "Run.json"), Run);

            using var game = new GameHost();
            Assert.True(ContentLoader.Install(game.Runtime, root, typeof(GameAssembly).Assembly));
            game.Host.LoadScene(0);
            // Checked before stepping as well, so that a loading error is not mistaken for one
            // raised while running.
            Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
            game.Host.StepSeconds(1f);
            Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));

            var zoning = ZoningManager.instance!;
            Assert.Equal(2, zoning.palettes.Count);
            Assert.Equal("sand", game.Scene.Find("Floor")!.GetComponent<MeshRenderer>()!.material!.name);
            Assert.Equal(Color.FromHex("#FF0000"), Essentials.GetColor((Colors)0));

            var runner = CharacterMovementAccelerated.instance!;
            // Speed 6 for one second.
            Assert.Equal(6f, runner.Transform.Position.Z, 1);
            // Ground at 0, plus heightOffset 1.5, minus the probe's start 0.5 above the runner,
            // gives 1.
            Assert.Equal(1f, runner.Transform.Position.Y, 3); // resting over the floor
            var cam = CamFollow.Instance!;
            Assert.Same(runner.Transform, cam.target);
            // The camera was placed 8 behind the runner, so without lag it would be at 6 − 8 = −2;
            // the range leaves room for smoothing.
            Assert.InRange(cam.Transform.Position.Z, -3f, -1f);
            Assert.NotNull(TimescaleManager.instance);
            Assert.NotNull(ReferenceList.instance);
        }
        finally
        {
            // The host is disposed on leaving the try block, before this runs. An IOException is
            // swallowed so that a failed clean-up does not hide the test's own result.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
