namespace RazorRun.Game;

/// <summary>Adds the razor level's counts to a run outcome; several components may add to one key.</summary>
internal static class RunReports
{
    public static void Add(IDictionary<string, object> outcome, string key, int amount)
    {
        int current = outcome.TryGetValue(key, out var v) && v is int i ? i : 0;
        outcome[key] = current + amount;
    }
}
