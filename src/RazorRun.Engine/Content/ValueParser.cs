using System.Text.Json;

namespace RazorRun.Engine;

/// <summary>Reads one value of <typeparamref name="T"/> from a content file; sets <paramref name="error"/> (what is wrong) when it cannot.</summary>
public delegate T ValueParser<T>(JsonElement json, out string? error);
