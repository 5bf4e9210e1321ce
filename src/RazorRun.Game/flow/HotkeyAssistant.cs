using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Development keys that drive the level's state without touches: Q fails, E wins, R starts (development runs only).</summary>
public sealed class HotkeyAssistant : Component
{
    protected override void Update()
    {
        if (!DevelopmentTools.On(Runtime)) return;
        // One action per frame, in this order of precedence.
        if (Input.GetKeyDown(Key.Q)) Fail();
        else if (Input.GetKeyDown(Key.E)) Win();
        else if (Input.GetKeyDown(Key.R)) Begin();
    }

    private static void Begin() => GameManager.instance?.LevelInGame();
    private static void Fail() => GameManager.instance?.Fail();
    private static void Win() => GameManager.instance?.Win();
}
