using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Content;

/// <summary>
/// A shipped level ridden with its hair on: every steady frame shaves strands, throws them as free bodies and puts
/// the oldest away, and none of that may allocate. Bytes are counted on this thread, so the figure does not depend on
/// the machine's speed.
/// </summary>
public class ShavingFrameAllocationTests
{
    // The recording stand-ins keep every haptic and sound they are given; the game's own services keep nothing.
    private sealed class QuietHaptics : IHaptics
    {
        public bool Active { get; set; } = true;
        public void Play(HapticRequest request) { }
    }

    private sealed class QuietAudio : IAudioOut
    {
        public void Play(AudioClip clip, float volume) { }
    }

    private readonly record struct Ride(long Allocated, int Shaved, int PutAway, GameState State);

    [Theory]
    [InlineData("Level2")] // a leg
    [InlineData("Level7")] // the head: the shortest ride
    public void A_shipped_level_allocates_nothing_per_frame_while_shaving_throwing_and_putting_strands_away(string level)
    {
        using var game = new GameHost(new RuntimeOptions { Haptics = new QuietHaptics(), Audio = new QuietAudio() });
        var root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/build.json not found above the test folder");
        Assert.True(ContentLoader.Install(game.Runtime, root, typeof(GameAssembly).Assembly));
        var build = game.Runtime.Scenes.BuildOrder;
        int index = -1;
        for (int i = 0; i < build.Count; i++) if (build[i] == level) index = i;
        Assert.True(index > 0, $"no level scene called '{level}'");

        // The same ride twice: the first runs every code path of the measured frames once (the runtime's first call
        // of a rare path may allocate for itself), the second is measured.
        RideOnce(game, index);
        var ride = RideOnce(game, index);

        Assert.Equal(GameState.INGAME, ride.State);
        Assert.True(ride.Shaved > 100, $"only {ride.Shaved} strands shaved in the measured frames");
        Assert.True(ride.PutAway > 100, $"only {ride.PutAway} strands put away in the measured frames");
        Assert.Equal(0, ride.Allocated);
    }

    private static Ride RideOnce(GameHost game, int index)
    {
        game.Host.LoadScene(index);
        var scene = game.Scene;
        // Nothing may end the ride early, and a coin's pickup or a word over the razor is a one-off spawn, not the
        // cost of a frame; the hair stays.
        foreach (var pimple in scene.FindObjectsOfType<AcneBehaviour>()) scene.Destroy(pimple.Object);
        foreach (var hazard in scene.FindObjectsOfType<HazardContact>()) scene.Destroy(hazard.Object);
        foreach (var coin in scene.FindObjectsOfType<Coin>()) scene.Destroy(coin.Object);
        foreach (var callouts in scene.FindObjectsOfType<ShaverCallouts>()) callouts.Enabled = false;
        game.Step(120);
        GameManager.instance!.LevelInGame();
        // Half a second into the ride, with a finger steering: strands fly and are put away at a steady rate.
        for (int i = 0; i < 30; i++) { game.Host.TouchDown(300 + i % 30, 500); game.Step(); }

        var shaver = scene.FindObjectOfType<ShaverBehaviour>()!;
        var strands = new List<SceneObject>();
        foreach (var field in scene.FindObjectsOfType<HairField>())
            for (int i = 0; i < field.Transform.ChildCount; i++) strands.Add(field.Transform.GetChild(i).Object);
        int shavedBefore = shaver.ShavedCount, awayBefore = PutAway(strands);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 90; i++) { game.Host.TouchDown(330 + i % 40, 500); game.Step(); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var state = GameManager.instance!.gameState;
        game.Host.TouchUp();
        return new Ride(allocated, shaver.ShavedCount - shavedBefore, PutAway(strands) - awayBefore, state);
    }

    private static int PutAway(List<SceneObject> strands)
    {
        int n = 0;
        foreach (var s in strands) if (HairField.IsPutAway(s)) n++;
        return n;
    }
}
