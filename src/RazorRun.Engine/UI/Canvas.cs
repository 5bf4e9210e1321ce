using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// The root of a screen-overlay UI tree. Its elements are laid out in canvas units of a reference resolution and
/// scaled to the screen; its transform is placed so that world units are screen pixels (bottom-left origin, y up).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1080f, 1920f);

    public CanvasScaleMode scaleMode = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 scales by the width ratio, 1 by the height ratio, between: a logarithmic blend of the two.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Canvases draw in ascending order; the highest is on top and gets presses first.</summary>
    public int sortingOrder;

    /// <summary>Canvas units to screen pixels, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>True unless another canvas sits above this one (nested canvases are laid out as plain elements).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.Object.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public RectTransform RectTransform
    {
        get
        {
            var rt = GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();
            rt.OwnCanvas = this;
            return rt;
        }
    }

    protected override void Awake()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null)
        {
            // The canvas must be known before the new rectangle transform's enable hook lays it out.
            rt = new RectTransform { OwnCanvas = this };
            Object.AttachComponent(rt);
        }
        rt.OwnCanvas = this;
    }

    protected override void OnEnable()
    {
        Runtime.Service<UiWorld>().Add(this);
        // Place the canvas over the screen now, so that world positions of elements spawned before the first layout are pixels.
        RectTransform.Refresh();
        // The pointer service hooks itself to the frame on first use.
        Runtime.Service<UiInput>();
    }

    protected override void OnDisable() => Runtime.Service<UiWorld>().Remove(this);

    /// <summary>The scale from reference canvas units to pixels for a screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static float ComputeScaleFactor(Vector2 referenceResolution, float matchWidthOrHeight, int width, int height) =>
        ComputeScaleFactor(referenceResolution, CanvasScaleMode.MatchWidthOrHeight, matchWidthOrHeight, width, height);

    /// <summary>The scale from reference canvas units to pixels for a screen of <paramref name="width"/> × <paramref name="height"/> in <paramref name="mode"/>.</summary>
    public static float ComputeScaleFactor(Vector2 referenceResolution, CanvasScaleMode mode, float matchWidthOrHeight, int width, int height)
    {
        float rw = referenceResolution.X > 0f ? referenceResolution.X : 1080f;
        float rh = referenceResolution.Y > 0f ? referenceResolution.Y : 1920f;
        if (mode == CanvasScaleMode.Expand) return MathF.Min(Math.Max(1, width) / rw, Math.Max(1, height) / rh);
        float m = Math.Clamp(float.IsFinite(matchWidthOrHeight) ? matchWidthOrHeight : 0.5f, 0f, 1f);
        float lw = MathF.Log2(Math.Max(1, width) / rw);
        float lh = MathF.Log2(Math.Max(1, height) / rh);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>Places this canvas's transform over the screen and returns its rectangle in canvas units.</summary>
    internal Rect Drive(Transform t)
    {
        var screen = Runtime.Screen;
        float s = ComputeScaleFactor(referenceResolution, scaleMode, matchWidthOrHeight, screen.Width, screen.Height);
        ScaleFactor = s;
        var pos = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
        if (t.Position != pos) t.Position = pos;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var scale = new Vector3(s, s, 1f);
        if (t.LocalScale != scale) t.LocalScale = scale;
        float w = screen.Width / s, h = screen.Height / s;
        return new Rect(-w * 0.5f, -h * 0.5f, w, h);
    }
}
