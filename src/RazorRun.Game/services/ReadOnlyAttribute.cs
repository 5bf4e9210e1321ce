namespace RazorRun.Game;

/// <summary>Asks the scene editor to show a field without letting it be edited; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute { }
