namespace RazorRun.Desktop.Replay;

/// <summary>
/// What a run started from, beside its input: the seed, the level and scene asked for, and the store's values before
/// the first frame. A recording writes it all, so that its replay starts where the run did; a hand-written script
/// may leave any of it out (null), and the run then takes the command line's or the data folder's.
/// <see cref="Dev"/> says whether the development keys were on: a player's run ignored E and K, so its replay must too.
/// </summary>
public sealed record RunStart(int? Seed = null, int? Level = null, string? Scene = null, IReadOnlyDictionary<string, int>? Store = null,
    bool? Dev = null)
{
    public static readonly RunStart None = new();
}
