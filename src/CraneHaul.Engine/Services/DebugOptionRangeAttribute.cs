namespace CraneHaul.Engine.Services;

/// <summary>Bounds and step of a numeric debug option (without it: unbounded, step 1).</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class DebugOptionRangeAttribute : Attribute
{
    public DebugOptionRangeAttribute(double min, double max, double step = 1.0)
    {
        Min = min;
        Max = max;
        Step = step;
    }

    public double Min { get; }

    public double Max { get; }

    public double Step { get; }
}
