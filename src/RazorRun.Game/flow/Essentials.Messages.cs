namespace RazorRun.Game;

public static partial class Essentials
{
    /// <summary>A short screen message at the canvas's message point: full size at 0.3 s, shrinking from 0.7 s, gone at 0.9 s.</summary>
    public static void DisplayUIMessage(string message)
    {
        var canvas = CanvasHandler.instance;
        if (canvas == null || canvas.IsDestroyed)
        {
            Engine.Runtime.Current?.Log.Error("[ESSENTIALS] No canvas handler in the scene to show \"" + message + "\".");
            return;
        }
        canvas.DisplayUIMessage(message, 1f, 1f, 0.3f, 0.3f, 0.2f);
    }
}
