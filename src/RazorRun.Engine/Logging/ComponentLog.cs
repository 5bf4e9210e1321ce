namespace RazorRun.Engine;

/// <summary>
/// A component's view of the log: every warning and error names where it comes from, the scene file and the object's path
/// ("[PATH] scenes/Level3.json: Coins/Coin8: PathPlacement.path: not set"), put after the manager's tag when the
/// message starts with one. Warnings and errors are written once and their repeats counted (<see cref="Log.WriteOnce"/>);
/// the placed text is kept per component and message, so a repeat builds no string.
/// </summary>
public readonly struct ComponentLog
{
    private readonly Component _owner;

    internal ComponentLog(Component owner) { _owner = owner; }

    /// <summary>The runtime's log itself, for counts and sinks.</summary>
    public Log Target => _owner.Runtime.Log;

    /// <summary>Information is the component's own output (a sample printing what it sees): written as it is, every time.</summary>
    public void Info(string message) => Target.Info(message);
    public void Warning(string message) => Target.WriteOnce(LogLevel.Warning, _owner.Runtime.LogPlaces.Placed(_owner, message));
    public void Error(string message) => Target.WriteOnce(LogLevel.Error, _owner.Runtime.LogPlaces.Placed(_owner, message));
}
