namespace Spherefront.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector; all are applied at the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A continuous force for this step: changes velocity by force / mass × step.</summary>
    Force,
    /// <summary>A continuous acceleration for this step, whatever the mass: velocity changes by it × step.</summary>
    Acceleration,
    /// <summary>An instant push: velocity changes by it / mass.</summary>
    Impulse,
    /// <summary>An instant velocity change, whatever the mass.</summary>
    VelocityChange,
}
