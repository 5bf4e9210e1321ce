using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Paints its camera's background with the zone palette's sky gradient, once, at start.</summary>
public sealed class ZonableBackground : Component
{
    public Gradients gradient = Gradients.BACKGROUND;

    protected override void Start()
    {
        var sky = ZoningManager.ZoneGradient(gradient);
        var camera = GetComponent<Camera>();
        if (sky == null || camera == null) return;
        camera.backgroundTop = sky.Evaluate(0f);
        camera.backgroundBottom = sky.Evaluate(1f);
    }
}
