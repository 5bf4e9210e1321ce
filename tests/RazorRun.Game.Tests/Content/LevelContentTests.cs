using System.Globalization;
using System.Numerics;
using System.Text.Json;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Content;

/// <summary>
/// Every level scene of the build list, loaded headless and checked as a designer's mistake would show: a scene that
/// warns, things floating off the skin, a steering range that runs off a narrow limb, a finish the razor cannot
/// ride into, a body bare or overgrown with hair.
/// </summary>
public class LevelContentTests
{
    // A level with fewer strands looks bald; with more, a frame's physics falls behind on an ordinary laptop.
    private const int MinHair = 2000, MaxHair = 8000;

    // How far an object's base may sit above or below the skin under it (a pimple or spike sits on it, a coin floats its lift over it).
    private const float SkinSlack = 0.05f;

    // Steps along the path, in world units, at which the steering range is tested for skin under it.
    private const float SampleStep = 0.05f;

    private static readonly int BodyMask = Layers.Mask("Body");

    public static TheoryData<string, int> Levels()
    {
        var root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/build.json not found above the test folder");
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, ContentLoader.BuildFile)),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var data = new TheoryData<string, int>();
        int index = 0;
        foreach (var scene in doc.RootElement.GetProperty("scenes").EnumerateArray())
        {
            if (index > 0) data.Add(scene.GetString()!, index);
            index++;
        }
        return data;
    }

    private static GameHost Load(int buildIndex)
    {
        var game = new GameHost();
        Assert.True(ContentLoader.Install(game.Runtime, ContentLoader.FindContentRoot()!, typeof(GameAssembly).Assembly));
        game.Host.LoadScene(buildIndex);
        game.Step(2);
        return game;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_loads_without_errors_or_warnings(string level, int buildIndex)
    {
        using var game = Load(buildIndex);
        var problems = game.Host.LogSink.Messages(LogLevel.Error).Concat(game.Host.LogSink.Messages(LogLevel.Warning)).ToList();
        Assert.True(problems.Count == 0, $"{level}: loading logged {problems.Count} problem(s):\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Pimples_coins_and_hazards_sit_on_the_skin(string level, int buildIndex)
    {
        using var game = Load(buildIndex);
        var physics = game.Runtime.Physics;
        var faults = new List<string>();
        void Check(SceneObject o, float lift)
        {
            var p = o.Transform.Position;
            if (!physics.Raycast(p + new Vector3(0f, 1f, 0f), -Vector3.UnitY, 3f, BodyMask, out var hit))
                faults.Add($"'{o.Path}' at {Format(p)} has no skin under it");
            else if (MathF.Abs(p.Y - hit.point.Y - lift) > SkinSlack)
                faults.Add($"'{o.Path}' at {Format(p)} is {p.Y - hit.point.Y:0.###} over the skin (expected {lift:0.###})");
        }
        int count = 0;
        foreach (var pimple in game.Scene.FindObjectsOfType<AcneBehaviour>()) { Check(pimple.Object, 0f); count++; }
        // Coins, hazards and the finish are placed along the path; a hazard's moving parts hang off the placed object.
        foreach (var placed in game.Scene.FindObjectsOfType<PathPlacement>()) { Check(placed.Object, placed.lift); count++; }
        foreach (var hazard in game.Scene.FindObjectsOfType<HazardContact>())
            if (hazard.GetComponentInParent<PathPlacement>() == null) faults.Add($"'{hazard.Object.Path}' is a hazard not placed on the path");
        Assert.True(count > 0, $"{level}: nothing placed on the skin");
        Assert.True(faults.Count == 0, $"{level}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_steering_range_stays_over_skin_along_the_whole_path(string level, int buildIndex)
    {
        using var game = Load(buildIndex);
        var (path, range) = Ride(game, level);
        var physics = game.Runtime.Physics;
        var faults = new List<string>();
        for (float d = 0f; d <= path.Length; d += SampleStep)
        {
            path.Evaluate(d, out var p, out var tangent, out var up);
            var right = Vector3.Normalize(Vector3.Cross(up, tangent));
            foreach (float side in new[] { -range, 0f, range })
            {
                var at = p + right * side;
                if (!physics.Raycast(at + new Vector3(0f, 1f, 0f), -Vector3.UnitY, 3f, BodyMask, out _))
                    faults.Add($"fraction {d / path.Length:0.###}, offset {side:0.###}: no skin under {Format(at)}");
            }
        }
        Assert.True(faults.Count == 0, $"{level}: the razor can steer off the body at {faults.Count} point(s), first:\n"
            + string.Join("\n", faults.Take(8)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_finish_lies_on_the_path_before_its_end_and_spans_the_steering_range(string level, int buildIndex)
    {
        using var game = Load(buildIndex);
        var (path, range) = Ride(game, level);
        var finish = game.Scene.FindObjectOfType<FinishLine>();
        Assert.True(finish != null, $"{level}: no FinishLine");
        var placement = finish.GetComponent<PathPlacement>();
        Assert.True(placement != null && placement.path == path, $"{level}: '{finish.Object.Path}' is not placed on the razor's path");
        Assert.True(placement.fraction is > 0f and < 1f, $"{level}: '{finish.Object.Path}' sits at fraction {placement.fraction}, not before the path's end");
        var box = finish.GetComponent<BoxCollider>();
        Assert.True(box is { isTrigger: true }, $"{level}: '{finish.Object.Path}' has no trigger box");

        // Where the razor crosses the finish, at either end of its steering range and in the middle, as ridden.
        path.Evaluate(placement.fraction * path.Length, out var p, out var tangent, out var up);
        var right = Vector3.Normalize(Vector3.Cross(up, tangent));
        var half = box.size / 2f;
        foreach (float side in new[] { -range, 0f, range })
        {
            var local = finish.Transform.InverseTransformPoint(p + right * side) - box.center;
            Assert.True(MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z,
                $"{level}: the razor at offset {side:0.###} passes '{finish.Object.Path}' outside its trigger (at {Format(local)} from its centre, half size {Format(half)})");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_hair_count_is_within_range(string level, int buildIndex)
    {
        using var game = Load(buildIndex);
        int planted = game.Scene.FindObjectsOfType<HairField>().Sum(h => h.PlantedCount);
        Assert.True(planted is >= MinHair and <= MaxHair, $"{level}: {planted} strands planted, expected {MinHair} to {MaxHair}");
    }

    // The path the razor rides and how far it can steer off it either way.
    private static (SplinePath Path, float Range) Ride(GameHost game, string level)
    {
        var mover = game.Scene.FindObjectOfType<ShaverMover>();
        var path = mover?.GetComponent<SplineFollower>()?.path;
        Assert.True(mover != null && path != null, $"{level}: no razor riding a path (ShaverMover beside a SplineFollower)");
        return (path, mover.maxMovementAmount);
    }

    private static string Format(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:0.###}, {1:0.###}, {2:0.###})", v.X, v.Y, v.Z);
}
