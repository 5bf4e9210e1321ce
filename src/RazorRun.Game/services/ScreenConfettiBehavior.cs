using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Marks the point in front of the camera where the win confetti appears.</summary>
public class ScreenConfettiBehavior : Component
{
    protected override void Start()
    {
        var manager = GameManager.instance;
        if (manager != null) manager.cameraConfettiPoint = Transform;
    }
}
