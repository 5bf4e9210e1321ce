using System.Numerics;

namespace RazorRun.Engine;

/// <summary>The live canvases of a runtime, in drawing order, with the top-down layout pass and the pointer hit test.</summary>
public sealed class UiWorld : IRuntimeService
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    public Runtime? Runtime { get; private set; }

    private int _laidOutFrame = -1;

    public void Attach(Runtime runtime) { Runtime = runtime; }

    internal void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas)
    {
        _canvases.Remove(canvas);
    }

    /// <summary>Live root canvases (nested canvases are drawn with their parent).</summary>
    public int CanvasCount { get { Sort(); return _sorted.Count; } }

    /// <summary>The <paramref name="index"/>-th live root canvas in drawing order (ascending sorting order; ties keep the order they came in).</summary>
    public Canvas GetCanvas(int index) { Sort(); return _sorted[index]; }

    private void Sort()
    {
        // Sorting order can be changed by code at any time; a stable insertion sort on a handful of canvases is cheap.
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            int j = _sorted.Count;
            while (j > 0 && _sorted[j - 1].sortingOrder > c.sortingOrder) j--;
            _sorted.Insert(j, c);
        }
    }

    /// <summary>Lays out every live canvas top-down: sizes, anchors and slider fills, transforms synchronised.</summary>
    public void Layout()
    {
        if (Runtime != null) _laidOutFrame = Runtime.Time.FrameCount;
        int n = CanvasCount;
        for (int i = 0; i < n; i++)
        {
            var canvas = _sorted[i];
            var rt = canvas.RectTransform;
            rt.Refresh();
            LayoutChildren(canvas.Object, rt.LaidOutRect);
        }
    }

    private static void LayoutChildren(SceneObject parent, in Rect parentRect)
    {
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].Object;
            if (!o.ActiveSelf) continue;
            var slider = o.GetComponent<Slider>();
            if (slider != null && slider.Enabled) slider.Apply();
            var rt = o.GetComponent<RectTransform>();
            Rect r = default;
            if (rt != null)
            {
                rt.RefreshFrom(parentRect);
                r = rt.LaidOutRect;
            }
            LayoutChildren(o, r);
        }
    }

    /// <summary>
    /// The topmost graphic under a screen point (pixels, y up) that catches presses: a live raycast target with
    /// a visible, raycast-blocking canvas group chain. Later-drawn elements and higher canvases win. Rectangles are
    /// those of this frame's layout (made before the frame hooks), so pointer tests in one frame agree with each other.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        if (Runtime == null || _laidOutFrame != Runtime.Time.FrameCount) Layout();
        Graphic? hit = null;
        int n = CanvasCount;
        for (int i = 0; i < n; i++)
        {
            var canvas = _sorted[i];
            Visit(canvas.Object, screenPoint, 1f, true, ref hit);
        }
        return hit;
    }

    private static void Visit(SceneObject o, Vector2 p, float alpha, bool blocks, ref Graphic? hit)
    {
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            alpha *= Math.Clamp(group.alpha, 0f, 1f);
            blocks &= group.blocksRaycasts;
        }
        if (blocks && alpha > 0f)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.raycastTarget || !g.IsActiveAndEnabled) continue;
                var rt = o.GetComponent<RectTransform>();
                if (rt != null && rt.LaidOutScreenRect().Contains(p)) hit = g;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (child.ActiveSelf) Visit(child, p, alpha, blocks, ref hit);
        }
    }
}
