namespace RazorRun.Engine;

// Scenes read ahead: a game that knows which scene comes next (the level after a won one) reads its tree while the
// player still looks at the old scene, so that its components can build what they need off the frame (see
// IBuildAhead), and the load of that scene takes the tree as read instead of reading the file again. The tree stays
// unwoken until then, outside every scene, so nothing of it plays; any other load, an edit of the content, or the
// end of the runtime drops it.
public sealed partial class Runtime
{
    private ReadTree? _readAhead;

    // Lines: what reading it had to say, said again when it loads, where a load from the file would say it.
    private sealed record ReadTree(string Name, int Index, Scene Tree, CapturingLogSink Lines);

    /// <summary>
    /// Reads the scene at <paramref name="buildIndex"/> of the build list now, for a load of it to come, and lets its
    /// components build ahead. A scene that does not read is left to its load, which reports it as ever. Reading
    /// the scene already read ahead does nothing.
    /// </summary>
    public void ReadAhead(int buildIndex)
    {
        var name = Scenes.NameAt(buildIndex);
        if (name == null || _readAhead is { } known && known.Index == buildIndex && known.Name == name) return;
        _readAhead = null;
        var lines = new CapturingLogSink();
        var quiet = new Log();
        quiet.AddSink(lines);
        var tree = new Scene(this, name, buildIndex);
        bool built;
        try { built = Scenes.Build(name, tree, quiet); }
        catch (Exception e)
        {
            Log.Warning($"[SCENES] '{name}' could not be read ahead ({e.GetType().Name}: {e.Message}); it is read when it loads.");
            return;
        }
        if (!built) return;
        _readAhead = new ReadTree(name, buildIndex, tree, lines);
        var builders = tree.FindObjectsOfType<IBuildAhead>(includeInactive: true);
        foreach (var b in builders)
        {
            try { b.BuildAhead(); }
            catch (Exception e) { Log.Warning($"[SCENES] '{name}': {b.GetType().Name} could not build ahead ({e.GetType().Name}: {e.Message}); it builds when the scene loads."); }
        }
    }

    /// <summary>Drops the scene read ahead, if any (its next load reads the file again).</summary>
    public void ForgetReadAhead() => _readAhead = null;

    /// <summary>The name of the scene read ahead and waiting for its load, or null.</summary>
    public string? ReadAheadScene => _readAhead?.Name;

    // The tree read ahead for this load, its lines said now; null (and the tree dropped) for any other load.
    private Scene? TakeReadAhead(string name, int index)
    {
        var r = _readAhead;
        _readAhead = null;
        if (r == null || r.Name != name || r.Index != index) return null;
        foreach (var (level, message) in r.Lines.Lines) Log.Write(level, message);
        return r.Tree;
    }
}
