using System.Numerics;

namespace RazorRun.Engine;

/// <summary>Conversions between screen pixels (bottom-left origin, y up) and canvas positions, for elements that follow world objects.</summary>
public static class WorldToCanvas
{
    /// <summary>A screen point in <paramref name="rect"/>'s own space (canvas units, origin at its pivot).</summary>
    public static Vector2 ScreenToLocal(RectTransform rect, Vector2 screenPoint)
    {
        rect.Refresh();
        var p = rect.Transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen point of a point in <paramref name="rect"/>'s own space.</summary>
    public static Vector2 LocalToScreen(RectTransform rect, Vector2 localPoint)
    {
        rect.Refresh();
        var p = rect.Transform.TransformPoint(new Vector3(localPoint, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The anchored position that puts <paramref name="element"/>'s pivot on a screen point.</summary>
    public static Vector2 ScreenToAnchoredPosition(RectTransform element, Vector2 screenPoint)
    {
        var anchorRef = element.AnchorReference;
        var parent = element.Transform.Parent;
        var p = parent == null ? new Vector3(screenPoint, 0f) : parent.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return new Vector2(p.X, p.Y) - anchorRef;
    }

    /// <summary>The screen point where <paramref name="element"/>'s pivot would be at a given anchored position.</summary>
    public static Vector2 AnchoredPositionToScreen(RectTransform element, Vector2 anchoredPosition)
    {
        var local = element.AnchorReference + anchoredPosition;
        var parent = element.Transform.Parent;
        var p = parent == null ? new Vector3(local, 0f) : parent.TransformPoint(new Vector3(local, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Moves <paramref name="element"/> so that its pivot sits on a screen point.</summary>
    public static void PlaceAtScreenPoint(RectTransform element, Vector2 screenPoint) =>
        element.AnchoredPosition = ScreenToAnchoredPosition(element, screenPoint);
}
