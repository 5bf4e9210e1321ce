namespace RazorRun.Engine;

/// <summary>What a particle system does once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,
    /// <summary>Switches its object off.</summary>
    Disable,
    /// <summary>Destroys its object.</summary>
    Destroy,
    /// <summary>Runs the particles-stopped hook of every component on its object.</summary>
    Callback,
}
