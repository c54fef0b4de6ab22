namespace KickArena.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (mass matters).</summary>
    Force,

    /// <summary>An acceleration in units per second squared, applied over the next step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant change of momentum in newton-seconds (mass matters).</summary>
    Impulse,

    /// <summary>An instant change of velocity in units per second (mass ignored).</summary>
    VelocityChange,
}
