using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Shows an element fully, fades it out after a wait and switches it off; replays each time it is shown.</summary>
public sealed class UIFadeOut : Component
{
    public CanvasGroup? canvasGroup;
    public float time = 1f;
    public float delay = 1f;

    private Tween? _tween;

    protected override void OnEnable()
    {
        var group = canvasGroup ??= GetComponent<CanvasGroup>();
        if (group == null)
        {
            Log.Error("[UI FADE OUT] has no canvas group to fade.");
            return;
        }
        group.alpha = 1f;
        _tween = group.DoFade(0f, time).SetDelay(delay).SetEase(Ease.InSine).OnComplete(Completed);
    }

    // The next show starts again from full alpha; a fade left running would switch the fresh showing off.
    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
    }

    private void Completed() => Object.SetActive(false);
}
