namespace RazorRun.Engine;

/// <summary>
/// A component that can build part of what it needs before its scene loads. When a game reads a scene ahead
/// (<see cref="Runtime.ReadAhead"/>), each such component of the tree read is asked, before any of its hooks, to
/// start that work: on the main thread, handing to a worker thread only what touches nothing but its own data, and
/// never waiting for it. When the scene loads the component's hooks run as ever and take what is ready; whatever is
/// not is built then, as without a read-ahead. A scene read ahead may also be dropped unloaded.
/// </summary>
public interface IBuildAhead
{
    void BuildAhead();
}
