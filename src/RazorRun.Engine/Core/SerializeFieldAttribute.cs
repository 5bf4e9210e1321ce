using System.Reflection;

namespace RazorRun.Engine;

/// <summary>Marks a non-public field as authored data: copied when an object is spawned and settable from scene files.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
    /// <summary>
    /// The one rule for authored data, for components and the plain data they hold alike: a writable instance field
    /// that is public or marked with this attribute.
    /// </summary>
    public static bool IsAuthored(FieldInfo field) =>
        !field.IsStatic && !field.IsInitOnly && !field.IsLiteral && (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), false));
}
