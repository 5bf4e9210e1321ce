using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Slides a perspective camera along its view axis once, by how much the screen's shape differs from the design's.</summary>
public sealed class PerspCamScaler : Component
{
    public Vector2 baseSize;
    private Camera? cam;
    private float width;
    private float height;
    public float maxRatio = 1.1f;
    public float minRatio = 0.1f;
    public float shiftCo;

    protected override void Awake() => CamScaleTranslate();

    private void CamScaleTranslate()
    {
        cam = GetComponent<Camera>();
        width = Runtime.Screen.Width;
        height = Runtime.Screen.Height;
        if (!(baseSize.X > 0f) || !(baseSize.Y > 0f))
        {
            Log.Error($"[CAM SCALER] baseSize {baseSize} must be a positive width and height; the camera stays where it was placed.");
            return;
        }
        // Bounds applied one after the other, so crossed bounds give maxRatio instead of an exception.
        float k = MathF.Min(MathF.Max(height / width / (baseSize.Y / baseSize.X), minRatio), maxRatio);
        Log.Info(width.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Transform.Translate(new Vector3(0f, 0f, -(k - 1f) * shiftCo));
    }

    /// <summary>The camera found on the object at creation.</summary>
    internal Camera? Cam => cam;
}
