namespace RazorRun.Engine;

/// <summary>What changed on a scene object, as its change signal tells subsystems that keep state about it.</summary>
internal enum ObjectChange : byte
{
    /// <summary>The object's layer.</summary>
    Layer,

    /// <summary>A component was added or removed.</summary>
    Components,
}
