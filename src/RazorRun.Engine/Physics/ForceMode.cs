namespace RazorRun.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> and <see cref="Rigidbody.AddTorque(System.Numerics.Vector3, ForceMode)"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in N·m), applied over the next physics step; depends on mass.</summary>
    Force,
    /// <summary>An acceleration applied over the next physics step; ignores mass.</summary>
    Acceleration,
    /// <summary>An instant impulse (N·s); depends on mass (and inertia for torque).</summary>
    Impulse,
    /// <summary>An instant change of velocity (rad/s for torque); ignores mass and inertia.</summary>
    VelocityChange,
}
