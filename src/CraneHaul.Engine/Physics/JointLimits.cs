namespace CraneHaul.Engine.Physics;

/// <summary>Angle range of a hinge in degrees, relative to the pose the joint was made in.</summary>
public struct JointLimits
{
    public JointLimits(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; set; }

    public float Max { get; set; }
}
