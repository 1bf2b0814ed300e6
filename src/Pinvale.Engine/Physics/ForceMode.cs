namespace Pinvale.Engine;

/// <summary>How <see cref="RigidBody.AddForce"/> and its kin read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in mass·units/s², applied over the next physics step (mass counts).</summary>
    Force,
    /// <summary>An instant impulse in mass·units/s (mass counts).</summary>
    Impulse,
    /// <summary>An instant change of velocity in units/s (mass ignored).</summary>
    VelocityChange,
    /// <summary>An acceleration in units/s², applied over the next physics step (mass ignored).</summary>
    Acceleration,
}
