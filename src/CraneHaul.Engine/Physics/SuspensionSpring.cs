namespace CraneHaul.Engine.Physics;

/// <summary>
/// A wheel's suspension: it pushes by Spring x (compression - TargetPosition x travel) + Damper x compression speed,
/// never pulling. TargetPosition 0 is fully extended, 1 fully compressed.
/// </summary>
public struct SuspensionSpring
{
    public SuspensionSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }

    public float Spring { get; set; }

    public float Damper { get; set; }

    public float TargetPosition { get; set; }
}
