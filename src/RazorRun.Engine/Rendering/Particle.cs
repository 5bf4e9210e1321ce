using System.Numerics;

namespace RazorRun.Engine;

/// <summary>One live particle: world position (or local to its system when it simulates locally), motion and age.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;

    /// <summary>The colour picked from the system's palette at birth (white without one).</summary>
    public Color Tint;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
