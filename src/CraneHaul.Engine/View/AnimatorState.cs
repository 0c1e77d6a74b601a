namespace CraneHaul.Engine.View;

/// <summary>A state of a controller: the clip it plays, how fast, or the float parameter that sets its time.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimatorClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimatorClip? Clip { get; }

    public float Speed { get; set; } = 1f;

    /// <summary>When set, the clip's normalised time is this float parameter's value instead of running time.</summary>
    public string? TimeParameter { get; set; }
}
