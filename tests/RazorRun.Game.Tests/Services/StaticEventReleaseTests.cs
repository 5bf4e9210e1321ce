using System.Reflection;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Services;

/// <summary>
/// The game's events are static and outlive every scene: a component that listens to one must let go when it is
/// destroyed, or each level leaves a dead listener behind and a reload hears everything twice.
/// </summary>
public class StaticEventReleaseTests
{
    // The components that listen to a static event; each must be seen listening while it lives.
    private static readonly HashSet<Type> Listeners =
    [
        typeof(MoveToFinish), typeof(SampleLevels), typeof(ControlHandlingExample), typeof(GestureExample),
        typeof(GestureHandler), typeof(InputExample), typeof(AnimateAlwaysRotate), typeof(AnimateAlwaysRotateAround),
        typeof(AnimateAlwaysRotateAroundFixed), typeof(AnimateAlwaysRotateFixed), typeof(AnimateObstacleHammer),
        typeof(AnimateObstacleSpike), typeof(FollowOnStart), typeof(ShaverCallouts), typeof(ShaverMover),
        typeof(HairField), typeof(RunnerLife), typeof(LevelSounds), typeof(TapToRetry),
    ];

    /// <summary>Every concrete component of the game, so that a listener added later is covered without a new row.</summary>
    public static TheoryData<Type, string> EveryComponent()
    {
        var data = new TheoryData<Type, string>();
        foreach (var t in typeof(GameAssembly).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) == null) continue;
            data.Add(t, "destroyed");
            data.Add(t, "reloaded");
        }
        return data;
    }

    /// <summary>The listeners on every static event of the game, as "Type.event xcount".</summary>
    private static List<string> Handlers()
    {
        const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var found = new List<string>();
        foreach (var type in typeof(GameAssembly).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var e in type.GetEvents(Static))
            {
                // A field-like event keeps its listeners in a field of its own name.
                if (type.GetField(e.Name, Static)?.GetValue(null) is Delegate d)
                    found.Add($"{type.Name}.{e.Name} x{d.GetInvocationList().Length}");
            }
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    [Theory]
    [MemberData(nameof(EveryComponent))]
    public void A_component_lets_go_of_the_static_events_when_it_goes(Type type, string how)
    {
        using var game = new GameHost();
        // A level waiting for its start: the props that only listen while the level has not begun listen too.
        game.AddScene("empty", _ => { });
        SceneObject subject = null!;
        game.Load("level", s =>
        {
            s.CreateObject("game").AddComponent<GameManager>();
            subject = s.CreateObject("subject");
            if (type == typeof(FollowOnStart)) subject.AddComponent<SplineFollower>();
            var c = subject.AddComponent(type);
            // The parts a prop animates are given, so that it gets as far as listening.
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (f.GetValue(c) != null) continue;
                if (f.FieldType == typeof(SceneObject)) f.SetValue(c, s.CreateObject(f.Name, subject.Transform));
                else if (f.FieldType == typeof(Transform)) f.SetValue(c, s.CreateObject(f.Name, subject.Transform).Transform);
            }
        });
        game.Step(2);
        var alive = Handlers();
        if (Listeners.Contains(type)) Assert.NotEmpty(alive);

        if (how == "destroyed")
        {
            game.Scene.Destroy(subject);
            game.Step(2);
            Assert.Empty(Handlers());
        }
        else
        {
            // The reloaded level's own copy listens again, and only it.
            game.Runtime.LoadScene("level");
            game.Step(2);
            Assert.Equal(alive, Handlers());
            game.Runtime.LoadScene("empty");
            game.Step(2);
            Assert.Empty(Handlers());
        }
    }

    [Fact]
    public void A_swipe_after_a_reload_is_raised_once_not_also_by_the_old_levels_reader()
    {
        using var game = new GameHost();
        void Level(Scene s)
        {
            s.CreateObject("input").AddComponent<InputHandler>();
            var g = s.CreateObject("gestures").AddComponent<GestureHandler>();
            g.designedScreen = new(1080, 1920);
            g.minTimeForSwipe = 0.05f;
            g.maxTimeForSwipe = 2f;
            g.minDistanceForSwipe = 100f;
            g.maxDistanceForTap = 20f;
            g.maxTimeForTap = 0.3f;
        }
        game.Load("level", Level);
        int swipes = 0;
        GestureHandler.OnSwipeRight += () => swipes++;
        game.Step(2);

        // Two touches, the level reloading between them: the first level's gesture reader is gone by the second.
        for (int touch = 0; touch < 2; touch++)
        {
            for (int i = 0; i <= 10; i++)
            {
                game.Host.TouchDown(300 + 40 * i, 500);
                game.Step();
            }
            game.Host.TouchUp();
            game.Step();
            if (touch == 0) game.Runtime.LoadScene("level");
            game.Step(2);
        }
        Assert.Equal(2, swipes);
    }
}
