namespace Kesma.Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> and <see cref="RigidBody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>An acceleration (units/s², or rad/s² for torque) over the next step, whatever the mass. What the game uses.</summary>
    Acceleration = 0,

    /// <summary>A force in newtons over the next step: heavier bodies change speed less.</summary>
    Force = 1,

    /// <summary>A momentary push (mass × velocity): applied whole at the next step, divided by the mass.</summary>
    Impulse = 2,

    /// <summary>A momentary change of velocity, whatever the mass.</summary>
    VelocityChange = 3,
}
