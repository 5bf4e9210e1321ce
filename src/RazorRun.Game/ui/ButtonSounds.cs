using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Gives every button under this object a click sound (settings buttons play their own, after the choice is applied).</summary>
public sealed class ButtonSounds : Component
{
    private readonly List<Button> _buttons = new();
    private Action? _click;

    protected override void Start()
    {
        _click ??= Click;
        Object.GetComponentsInChildren(_buttons, includeInactive: true);
        for (int i = _buttons.Count - 1; i >= 0; i--)
        {
            var b = _buttons[i];
            if (b.GetComponent<UIPlayerPrefButton>() != null) { _buttons.RemoveAt(i); continue; }
            b.onClick.AddListener(_click);
        }
    }

    protected override void OnDestroy()
    {
        if (_click == null) return;
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].onClick.RemoveListener(_click);
        _buttons.Clear();
    }

    private static void Click() => SoundModule.Play(GameSound.ButtonClick);
}
