using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace RazorRun.Engine;

/// <summary>
/// The one-line summaries of types and fields, from the XML documentation file built beside each assembly. Without
/// that file (or a summary) there is simply no description.
/// </summary>
internal static partial class DocComments
{
    private static readonly ConcurrentDictionary<Assembly, Dictionary<string, string>> Files = new();

    public static string? Of(Type type) => Find(type.Assembly, "T:" + Name(type));

    public static string? Of(FieldInfo field) =>
        field.DeclaringType == null ? null : Find(field.DeclaringType.Assembly, "F:" + Name(field.DeclaringType) + "." + field.Name);

    private static string Name(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    private static string? Find(Assembly assembly, string member) =>
        Files.GetOrAdd(assembly, Load).TryGetValue(member, out var text) ? text : null;

    private static Dictionary<string, string> Load(Assembly assembly)
    {
        var summaries = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(assembly.Location)) return summaries;
        var path = Path.ChangeExtension(assembly.Location, ".xml");
        if (!File.Exists(path)) return summaries;
        try
        {
            var doc = XDocument.Load(path);
            foreach (var member in doc.Descendants("member"))
            {
                var name = (string?)member.Attribute("name");
                var summary = member.Element("summary");
                if (name != null && summary != null && Flatten(summary) is { Length: > 0 } text) summaries[name] = text;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException)
        {
            // A documentation file that cannot be read leaves the schema without descriptions, nothing worse.
        }
        return summaries;
    }

    // <see cref="T:Ns.Type"/> reads as "Type", <c>x</c> as x; line breaks and runs of spaces become one space.
    private static string Flatten(XElement summary)
    {
        var text = new StringBuilder();
        foreach (var node in summary.DescendantNodes())
        {
            if (node is XText t) text.Append(t.Value);
            else if (node is XElement { IsEmpty: true } e)
            {
                var reference = (string?)e.Attribute("cref") ?? (string?)e.Attribute("name") ?? (string?)e.Attribute("langword") ?? "";
                int paren = reference.IndexOf('(');
                if (paren >= 0) reference = reference[..paren];
                text.Append(reference[(reference.LastIndexOf('.') + 1)..]);
            }
        }
        return Spaces().Replace(text.ToString(), " ").Trim();
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
