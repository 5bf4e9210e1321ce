namespace RazorRun.Engine;

/// <summary>The runtime's physics world. Colliders and rigid bodies register themselves with it.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Runtime runtime) { Runtime = runtime; }

    public Runtime Runtime { get; }

    /// <summary>Advances the simulation by one fixed step and dispatches contact hooks.</summary>
    internal void Step(float dt) { }

    internal void Dispose() { }
}
