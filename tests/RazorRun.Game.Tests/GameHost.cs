using System.Reflection;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests;

/// <summary>
/// A headless runtime for game tests. The game's managers and events are static and outlive a runtime, so they are
/// cleared when a host is made and when it goes away.
/// </summary>
internal sealed class GameHost : IDisposable
{
    public GameHost(RuntimeOptions? options = null)
    {
        ResetStatics();
        Host = new HeadlessHost(options);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PersistentStore Store => Host.Store;
    public RecordingHaptics Haptics => Host.Haptics!;
    public RecordingAnalytics Analytics => Host.Analytics!;
    public Scene Scene => Host.Scene;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Registers a scene built in code as the next entry of the build list.</summary>
    public void AddScene(string name, Action<Scene> build) => Runtime.Scenes.Register(name, build);

    /// <summary>Loads a scene built in code at once (creation and level-loaded hooks run; start hooks in the next frame).</summary>
    public Scene Load(string name, Action<Scene> build) => Host.LoadScene(name, build);

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    /// <summary>Clears every static manager reference and static event of the game assembly.</summary>
    public static void ResetStatics()
    {
        foreach (var type in typeof(GameAssembly).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.IsLiteral || f.IsInitOnly) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType))
                    f.SetValue(null, null);
            }
        }
    }

    /// <summary>A short tap at <paramref name="screen"/> (pixels): down for three frames, then up for one.</summary>
    public void Tap(System.Numerics.Vector2 screen)
    {
        Host.TouchDown(screen);
        Step(3);
        Host.TouchUp();
        Step();
    }

    /// <summary>The screen centre of a UI element, where a tap presses it.</summary>
    public static System.Numerics.Vector2 CentreOf(SceneObject o)
    {
        var r = o.GetComponent<RectTransform>()!.GetScreenRect();
        return new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}
