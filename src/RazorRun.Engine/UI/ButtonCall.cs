namespace RazorRun.Engine;

/// <summary>An authored click listener: a method of a component, called by name with an optional argument.</summary>
[Serializable]
public sealed class ButtonCall
{
    public Component? target;
    public string method = "";
    public ButtonArgument argument;
    public int intArgument;
    public float floatArgument;
    public string? stringArgument;
    public bool boolArgument;

    public override string ToString() => $"{target?.GetType().Name ?? "(none)"}.{method}";
}
