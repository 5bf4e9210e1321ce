using System.Reflection;

namespace RazorRun.Engine;

/// <summary>
/// Component types that scene files may name, from the registered assemblies (the engine's own always).
/// A short class name must be unique; otherwise the file writes the full name with its namespace.
/// </summary>
public static class ComponentTypes
{
    private sealed record Snapshot(Dictionary<string, Type[]> ByShortName, Dictionary<string, Type> ByFullName);

    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Assemblies = new();
    private static volatile Snapshot _snapshot = new(new(StringComparer.Ordinal), new(StringComparer.Ordinal));

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Adds every concrete component type of <paramref name="assembly"/>; registering twice does nothing.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!Assemblies.Add(assembly)) return;
            var old = _snapshot;
            var shortNames = new Dictionary<string, Type[]>(old.ByShortName, StringComparer.Ordinal);
            var fullNames = new Dictionary<string, Type>(old.ByFullName, StringComparer.Ordinal);
            foreach (var t in LoadableTypes(assembly))
            {
                if (!IsUsable(t)) continue;
                shortNames[t.Name] = shortNames.TryGetValue(t.Name, out var same) ? [.. same, t] : [t];
                var full = t.FullName ?? t.Name;
                fullNames[full] = t;
                fullNames[full.Replace('+', '.')] = t;
            }
            _snapshot = new Snapshot(shortNames, fullNames);
        }
    }

    /// <summary>The component type written <paramref name="name"/> (short or with namespace), or null when unknown or ambiguous.</summary>
    public static Type? Find(string name) => TryResolve(name, out var t, out _) ? t : null;

    internal static bool TryResolve(string name, out Type type, out string problem)
    {
        var snap = _snapshot;
        type = null!;
        problem = "";
        if (snap.ByFullName.TryGetValue(name, out var full))
        {
            type = full;
            return true;
        }
        if (snap.ByShortName.TryGetValue(name, out var found))
        {
            if (found.Length == 1)
            {
                type = found[0];
                return true;
            }
            var names = new string[found.Length];
            for (int i = 0; i < found.Length; i++) names[i] = (found[i].FullName ?? found[i].Name).Replace('+', '.');
            Array.Sort(names, StringComparer.Ordinal);
            problem = $"component type '{name}' is ambiguous; write one of: {string.Join(", ", names)}";
            return false;
        }
        problem = $"unknown component type '{name}'";
        return false;
    }

    /// <summary>
    /// The component types of <paramref name="assemblies"/> with the names a file may write for each, sorted by the
    /// first: the short name when no other type of these assemblies shares it, then the full ones.
    /// </summary>
    internal static List<(Type Type, string[] Names)> All(IReadOnlyCollection<Assembly> assemblies)
    {
        foreach (var assembly in assemblies) Register(assembly);
        var types = new List<Type>();
        var shortNames = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (full, type) in _snapshot.ByFullName)
        {
            if (full != (type.FullName ?? type.Name) || !assemblies.Contains(type.Assembly)) continue;
            types.Add(type);
            shortNames[type.Name] = shortNames.GetValueOrDefault(type.Name) + 1;
        }
        var list = new List<(Type Type, string[] Names)>();
        foreach (var type in types)
        {
            var full = type.FullName ?? type.Name;
            var names = new List<string>(3);
            if (shortNames[type.Name] == 1) names.Add(type.Name);
            names.Add(full.Replace('+', '.'));
            if (full.Contains('+')) names.Add(full);
            list.Add((type, names.ToArray()));
        }
        list.Sort(static (a, b) => string.CompareOrdinal(a.Names[0], b.Names[0]));
        return list;
    }

    private static bool IsUsable(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t)
        && t.GetConstructor(Type.EmptyTypes) != null;

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(static t => t != null)!;
        }
    }
}
