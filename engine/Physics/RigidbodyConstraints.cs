namespace Cordon.Engine.Physics;

/// <summary>Axes along or about which a rigid body may not move (world axes). Each assignment replaces the whole set.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in mass·units/s², applied over the next fixed step.</summary>
    Force = 0,

    /// <summary>An acceleration in units/s², applied over the next fixed step regardless of mass.</summary>
    Acceleration = 1,

    /// <summary>An impulse in mass·units/s, at once.</summary>
    Impulse = 2,

    /// <summary>A change of velocity in units/s, at once and regardless of mass.</summary>
    VelocityChange = 3,
}
