namespace RazorRun.Engine;

/// <summary>Fades and locks a whole UI subtree: alphas multiply down the tree, the switches combine with "and".</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The combined alpha, interactable and blocks-raycasts state of every live group from <paramref name="obj"/> up to the root.</summary>
    public static void Evaluate(SceneObject obj, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.Object.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            alpha *= Math.Clamp(g.alpha, 0f, 1f);
            interactable &= g.interactable;
            blocksRaycasts &= g.blocksRaycasts;
        }
    }
}
