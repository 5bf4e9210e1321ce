namespace RazorRun.Engine;

/// <summary>Which argument a button's authored call passes to its method.</summary>
public enum ButtonArgument
{
    /// <summary>The method takes no argument (or, if it has only a one-argument form, gets that form's field).</summary>
    None,
    Int,
    Float,
    String,
    Bool,
}
