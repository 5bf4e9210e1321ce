using System.Collections.Concurrent;
using System.Text.Json;

namespace RazorRun.Engine;

/// <summary>
/// Readers for field types the scene loader does not know by itself. Types with a static
/// <c>bool TryParse(string, out T)</c> (colours, for example) work without one.
/// </summary>
public static class ValueParsers
{
    internal delegate object? Boxed(JsonElement json, out string? error);

    private static readonly ConcurrentDictionary<Type, Boxed> Parsers = new();

    /// <summary>Adds or replaces the reader for <typeparamref name="T"/>; it wins over the built-in readers.</summary>
    public static void Register<T>(ValueParser<T> parser)
    {
        ArgumentNullException.ThrowIfNull(parser);
        Parsers[typeof(T)] = (JsonElement json, out string? error) => parser(json, out error);
    }

    internal static bool TryGet(Type type, out Boxed parser) => Parsers.TryGetValue(type, out parser!);
}
