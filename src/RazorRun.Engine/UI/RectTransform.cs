using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// Placement of a canvas element inside its parent's rectangle: anchors, pivot, anchored position and size delta,
/// in canvas units. The object's transform carries the result (its local position is the pivot in the parent's
/// space), so world positions of canvas elements are screen pixels, and scale and rotation act around the pivot.
/// The two sides meet at every layout pass (each frame before the frame hooks), on enable, and on <see cref="Refresh"/>.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    // Which side moved since the last look: code may write anchoredPosition or move the transform.
    private bool _synced;
    private Vector2 _syncedAnchored;
    private Vector2 _syncedLocal;
    private Rect _rect;
    private Vector2 _anchorReference;

    /// <summary>The canvas on this same object, set by the canvas itself so the layout pass need not look for it.</summary>
    internal Canvas? OwnCanvas;

    /// <summary>Anchored position; setting it moves the transform at once.</summary>
    public Vector2 AnchoredPosition
    {
        get { Refresh(); return anchoredPosition; }
        set { anchoredPosition = value; Refresh(); }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { sizeDelta = value; Refresh(); }
    }

    /// <summary>The rectangle in this element's own space (canvas units, origin at the pivot).</summary>
    public Rect Rect { get { Refresh(); return _rect; } }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>Where the anchors put the pivot in the parent's space before the anchored position is added.</summary>
    public Vector2 AnchorReference { get { Refresh(); return _anchorReference; } }

    /// <summary>The rectangle transform of the parent object, if it has one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.Object.GetComponent<RectTransform>();

    /// <summary>The root canvas this element is drawn on, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.Object.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    // Start hooks may read world positions of elements before the first layout pass.
    protected override void OnEnable() => Refresh();

    /// <summary>Brings this element (and the elements above it) up to date with the screen, anchors and transform.</summary>
    public void Refresh()
    {
        var canvas = OwnCanvas;
        if (canvas != null && !canvas.IsDestroyed && canvas.IsRootCanvas)
        {
            _rect = canvas.Drive(Transform);
            _anchorReference = Vector2.Zero;
            return;
        }
        var parent = ParentRect;
        var parentRect = parent != null ? parent.Rect : default;
        RefreshFrom(parentRect);
    }

    /// <summary>Lays this element out in a parent rectangle that is already up to date (the top-down pass).</summary>
    internal void RefreshFrom(in Rect parentRect)
    {
        var canvas = OwnCanvas;
        if (canvas != null && !canvas.IsDestroyed && canvas.IsRootCanvas)
        {
            _rect = canvas.Drive(Transform);
            _anchorReference = Vector2.Zero;
            return;
        }
        var span = anchorMax - anchorMin;
        var size = parentRect.Size * span + sizeDelta;
        _rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        _anchorReference = parentRect.Min + parentRect.Size * (anchorMin + span * pivot);

        var lp = Transform.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (!_synced)
        {
            // A fresh element placed by its transform (spawned at a position) keeps that place; otherwise the authored anchors win.
            if (local != Vector2.Zero) anchoredPosition = local - _anchorReference;
            _synced = true;
        }
        else if (anchoredPosition == _syncedAnchored && local != _syncedLocal)
        {
            anchoredPosition = local - _anchorReference;
        }
        var want = _anchorReference + anchoredPosition;
        if (want != local) Transform.LocalPosition = new Vector3(want.X, want.Y, lp.Z);
        _syncedAnchored = anchoredPosition;
        _syncedLocal = want;
    }

    /// <summary>The rectangle on screen in pixels (bottom-left origin, y up); the bounding box when rotated.</summary>
    public Rect GetScreenRect()
    {
        Refresh();
        return ScreenRectOfLocal(_rect);
    }

    /// <summary>The screen rectangle as of the last layout, without laying out again (for a draw pass right after <see cref="UiWorld.Layout"/>).</summary>
    public Rect LaidOutScreenRect() => ScreenRectOfLocal(_rect);

    /// <summary>The own-space rectangle as of the last layout.</summary>
    public Rect LaidOutRect => _rect;

    private Rect ScreenRectOfLocal(in Rect r) => Bounds(Transform.LocalToWorld, r);

    /// <summary>The screen box of a rectangle given in an element's own space (its bounding box when rotated).</summary>
    public static Rect Bounds(in Matrix4x4 localToWorld, in Rect r)
    {
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0f), localToWorld);
        var b = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), localToWorld);
        var c = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), localToWorld);
        var d = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), localToWorld);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>True when the screen point (pixels, y up) lies inside this element's screen rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>Sets both anchors at once (a point when equal, a stretch when apart).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
        Refresh();
    }
}
