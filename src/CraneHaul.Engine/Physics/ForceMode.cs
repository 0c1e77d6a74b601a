namespace CraneHaul.Engine.Physics;

/// <summary>How a push on a rigid body is read.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next physics step (heavier bodies move less).</summary>
    Force,

    /// <summary>An acceleration over the next physics step, whatever the mass.</summary>
    Acceleration,

    /// <summary>An instantaneous change of momentum (heavier bodies move less).</summary>
    Impulse,

    /// <summary>An instantaneous change of velocity, whatever the mass.</summary>
    VelocityChange,
}
