using System.Collections.Concurrent;
using System.Reflection;

namespace RazorRun.Engine;

/// <summary>
/// A pressable control: a press and a release over it make a click, which runs the authored <see cref="calls"/>
/// and then the <see cref="onClick"/> listeners. It shrinks and darkens its image while held.
/// </summary>
public sealed class Button : Component
{
    public bool interactable = true;

    /// <summary>Authored listeners (scene files bind methods by name here).</summary>
    public List<ButtonCall> calls = new();

    /// <summary>Scale of the button's subtree while it is held.</summary>
    public float pressedScale = 0.94f;
    /// <summary>Multiplies the button's own image colour while it is held.</summary>
    public Color pressedTint = new(0.85f, 0.85f, 0.85f, 1f);
    /// <summary>Multiplies the button's own image colour while it cannot be pressed.</summary>
    public Color disabledTint = new(0.75f, 0.75f, 0.75f, 0.6f);

    private static readonly ConcurrentDictionary<(Type, string, ButtonArgument), (MethodInfo? Method, ButtonArgument Kind)> Methods = new();

    public Button() { onClick = new UiEvent(this); }

    /// <summary>Click listeners added by code (a property, so spawned copies never share them).</summary>
    public UiEvent onClick { get; }

    /// <summary>True while a press that began on this button is held over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether a press may start on this button (live, interactable, and no canvas group above forbids it).</summary>
    public bool IsInteractable
    {
        get
        {
            if (!interactable || !IsActiveAndEnabled) return false;
            CanvasGroup.Evaluate(Object, out _, out bool groupInteractable, out _);
            return groupInteractable;
        }
    }

    /// <summary>The colour multiplier the backend applies to the button's own image.</summary>
    public Color CurrentTint => !interactable || !Enabled ? disabledTint : IsPressed ? pressedTint : Color.White;

    /// <summary>The scale the backend applies to the button's subtree around its centre.</summary>
    public float CurrentScale => IsPressed ? pressedScale : 1f;

    /// <summary>Clicks the button from code: authored calls, then listeners.</summary>
    public void Click() => onClick.Invoke();

    internal void InvokeAuthoredCalls()
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (call == null) continue;
            InvokeCall(call);
        }
    }

    private void InvokeCall(ButtonCall call)
    {
        var log = IsAttached && Object.Scene != null ? Runtime.Log : Runtime.Current?.Log;
        string where = IsAttached ? Object.Path : "(detached)";
        var target = call.target;
        if (target == null || string.IsNullOrEmpty(call.method))
        {
            log?.Error($"[UI] Button '{where}': a click call has no {(target == null ? "target" : "method")}.");
            return;
        }
        if (target.IsDestroyed)
        {
            log?.Warning($"[UI] Button '{where}': the target of {call} is destroyed.");
            return;
        }
        var (method, kind) = Resolve(target, call);
        if (method == null && target.IsAttached)
        {
            // A scene file's {"ref": id} names an object; the method may live on any of its components.
            var comps = target.Object.Components;
            for (int i = 0; i < comps.Count && method == null; i++)
            {
                if (comps[i] == call.target || comps[i].IsDestroyed) continue;
                (method, kind) = Resolve(comps[i], call);
                if (method != null) target = comps[i];
            }
        }
        if (method == null)
        {
            log?.Error($"[UI] Button '{where}': no component on '{target.Object.Name}' has a method '{call.method}' taking {(call.argument == ButtonArgument.None ? "no argument or one int, float, string or bool" : "one " + call.argument.ToString().ToLowerInvariant())}.");
            return;
        }
        object?[]? args = kind switch
        {
            ButtonArgument.Int => new object?[] { call.intArgument },
            ButtonArgument.Float => new object?[] { call.floatArgument },
            ButtonArgument.String => new object?[] { call.stringArgument },
            ButtonArgument.Bool => new object?[] { call.boolArgument },
            _ => null,
        };
        try { method.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            if (target.IsAttached) target.Runtime.ReportHookError(target, call.method, e.InnerException);
            else log?.Error($"[UI] Button '{where}': {call} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}");
        }
    }

    private static (MethodInfo? Method, ButtonArgument Kind) Resolve(Component target, ButtonCall call) =>
        Methods.GetOrAdd((target.GetType(), call.method, call.argument), static key => Find(key.Item1, key.Item2, key.Item3));

    private static (MethodInfo?, ButtonArgument) Find(Type type, string name, ButtonArgument wanted)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? single = null;
        ButtonArgument singleKind = ButtonArgument.None;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    if (wanted == ButtonArgument.None) return (m, ButtonArgument.None);
                    continue;
                }
                if (ps.Length != 1) continue;
                var kind = KindOf(ps[0].ParameterType);
                if (kind == ButtonArgument.None) continue;
                if (kind == wanted) return (m, kind);
                if (wanted == ButtonArgument.None && single == null) { single = m; singleKind = kind; }
            }
        }
        return (single, singleKind);
    }

    private static ButtonArgument KindOf(Type t) =>
        t == typeof(int) ? ButtonArgument.Int :
        t == typeof(float) ? ButtonArgument.Float :
        t == typeof(string) ? ButtonArgument.String :
        t == typeof(bool) ? ButtonArgument.Bool : ButtonArgument.None;
}
